/*
 * Shows and undoes the pressed look of the button. HandlePressDown, reached from the pointer event
 * or called by the input bar, opens either the overlay or the recoloured button; Update and OnDrag
 * then feed the finger's position to UpdateCancelZone, which redraws when the zone changes, and
 * HandlePressUp restores the idle state. Start must run before the first press, because it records
 * the idle colours and alphas that the release puts back. ResolveReferences fills unset references
 * once, by object name, and lists what the overlay hides.
 */
using Nubero.Engine.UI;

/// <summary>
/// The visual feedback of a hold-to-talk press: the button recolours and relabels itself, or, when the scene
/// has a recording overlay, the input bar's contents hide under the overlay's "normal" or "cancel" panel.
/// The finger is in the cancel zone whenever it is outside the button's rectangle.
/// </summary>
public class MicTouched : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const string PressedText = "松开发送，上移取消";
    public const string CancelText = "上移取消发送";

    public RichText? label;
    public Image? buttonBackground;
    public Color pressedBackgroundColor = new(1f, 0.78f, 0.86f, 1f);
    public Color pressedTextColor = new(1f, 1f, 1f, 1f);
    public string idleText = "按住说话";
    public Color cancelBackgroundColor = new(1f, 0.47f, 0.27f, 1f);
    public GameObject? inputBackground;
    public GameObject? voiceRecordingOverlay;
    public GameObject? recordingNormalPanel;
    public GameObject? recordingCancelPanel;
    /// <summary>
    /// Filled by name in ResolveReferences only while empty; a list set in the scene is used as it
    /// is.
    /// </summary>
    public List<GameObject> hideWhileRecording = new();
    public bool autoResolveReferences = true;

    Color idleBackgroundColor = Color.white;
    Color idleTextColor = Color.black;
    bool pressing;
    bool inCancelZone;
    RectTransform? rect;
    Canvas? canvas;
    /// <summary>
    /// The alphas are read once in Start, inactive children included, and HideOverlay writes them
    /// back.
    /// </summary>
    readonly List<(Graphic graphic, float alpha)> buttonGraphics = new();
    Image? contentBackground;
    float contentBackgroundAlpha = 1f;
    GameObject? txtInputWrapper;
    readonly List<GameObject> siblings = new();
    readonly List<GameObject> contentChildren = new();
    /// <summary>
    /// This and hiddenStates hold each object's own active flag from just before the overlay
    /// opened, so what was hidden before a press is still hidden after it.
    /// </summary>
    readonly Dictionary<GameObject, bool> contentStates = new();
    readonly Dictionary<GameObject, bool> hiddenStates = new();
    bool resolved;
    bool overlayVisible;

    public bool UsesRecordingOverlay => voiceRecordingOverlay != null;
    public bool IsPressing => pressing;
    public bool InCancelZone => inCancelZone;
    public bool OverlayVisible => overlayVisible;

    protected override void Start()
    {
        rect = transform as RectTransform;
        canvas = GetComponentInParent<Canvas>();
        if (buttonBackground == null) buttonBackground = GetComponent<Image>();
        if (label != null) idleTextColor = label.color;
        if (buttonBackground != null) idleBackgroundColor = buttonBackground.color;
        buttonGraphics.Clear();
        foreach (var g in GetComponentsInChildren<Graphic>(true)) buttonGraphics.Add((g, g.color.a));
        if (autoResolveReferences) ResolveReferences();
    }

    protected override void Update()
    {
        if (!pressing) return;
        // Polled each frame as well, so the zone follows the pointer even when no drag event
        // arrives.
        Vector2 point = Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        UpdateCancelZone(point);
    }

    public void OnPointerDown(PointerEventData eventData) => HandlePressDown();

    public void OnPointerUp(PointerEventData eventData) => HandlePressUp();

    public void OnDrag(PointerEventData eventData)
    {
        if (pressing) UpdateCancelZone(eventData.position);
    }

    public void HandlePressDown()
    {
        if (autoResolveReferences) ResolveReferences();
        pressing = true;
        // Each press starts outside the cancel zone, so the first UpdateCancelZone redraws only if
        // the finger has already left the button.
        inCancelZone = false;
        if (UsesRecordingOverlay) ShowOverlay(cancel: false);
        else ApplyPressedLook(cancel: false);
    }

    public void HandlePressUp()
    {
        pressing = false;
        inCancelZone = false;
        if (UsesRecordingOverlay) HideOverlay();
        else ApplyIdleLook();
    }

    /// <summary>Outside the button's rectangle, in any direction, is the cancel zone.</summary>
    public bool IsInCancelZone(Vector2 screenPoint)
    {
        // Without a rectangle the zone is never entered, so the look stays "normal".
        if (rect == null) return false;
        var cam = canvas != null ? canvas.worldCamera : null;
        return !RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint, cam);
    }

    void UpdateCancelZone(Vector2 screenPoint)
    {
        bool cancel = IsInCancelZone(screenPoint);
        // Redraws only on a crossing; frames spent on one side change nothing.
        if (cancel == inCancelZone) return;
        inCancelZone = cancel;
        if (UsesRecordingOverlay) ShowOverlay(cancel);
        else ApplyPressedLook(cancel);
    }

    void ApplyPressedLook(bool cancel)
    {
        if (buttonBackground != null) buttonBackground.color = cancel ? cancelBackgroundColor : pressedBackgroundColor;
        if (label == null) return;
        label.color = pressedTextColor;
        label.text = cancel ? CancelText : PressedText;
    }

    void ApplyIdleLook()
    {
        if (buttonBackground != null) buttonBackground.color = idleBackgroundColor;
        if (label == null) return;
        label.color = idleTextColor;
        label.text = idleText;
    }

    void ResolveReferences()
    {
        // Runs from Start or the first press; later calls keep the lists found then, so children
        // added afterwards are not in them.
        if (resolved) return;
        var wrapper = Ancestor("InputWrapper");
        if (wrapper != null)
        {
            if (inputBackground == null) inputBackground = wrapper.Find("InputBackground")?.gameObject;
            // The overlay is looked for beside InputWrapper, as a child of its parent, not inside
            // it.
            if (voiceRecordingOverlay == null && wrapper.parent != null) voiceRecordingOverlay = wrapper.parent.Find("VoiceRecordingOverlay")?.gameObject;
            if (hideWhileRecording.Count == 0)
                foreach (var n in new[] { "leftIcon", "LeftIcon", "Tips_Bottom", "TipsBottom" })
                    if (wrapper.Find(n) is { } t && !hideWhileRecording.Contains(t.gameObject)) hideWhileRecording.Add(t.gameObject);
        }
        if (voiceRecordingOverlay != null)
        {
            if (recordingNormalPanel == null) recordingNormalPanel = voiceRecordingOverlay.transform.Find("RecordingNormal")?.gameObject;
            if (recordingCancelPanel == null) recordingCancelPanel = voiceRecordingOverlay.transform.Find("RecordingCancel")?.gameObject;
        }
        var content = Ancestor("content");
        if (content != null)
        {
            contentBackground = content.GetComponent<Image>();
            if (contentBackground != null) contentBackgroundAlpha = contentBackground.color.a;
            contentChildren.Clear();
            // A child named "mic" is kept out of the list, so ShowOverlay leaves it active.
            foreach (Transform child in content)
                if (child.name != "mic") contentChildren.Add(child.gameObject);
            txtInputWrapper = content.Find("txtInputWrapper")?.gameObject;
        }
        siblings.Clear();
        if (transform.parent != null)
            foreach (Transform child in transform.parent)
                if (child != transform) siblings.Add(child.gameObject);
        // Overlay graphics that caught raycasts could come between the pointer and the button.
        // ShowOverlay repeats this step, which covers graphics added later.
        if (voiceRecordingOverlay != null)
            foreach (var g in voiceRecordingOverlay.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        resolved = true;
    }

    Transform? Ancestor(string name)
    {
        // Starts at this object itself, then climbs, so the nearest match wins.
        for (var t = transform; t != null; t = t.parent)
            if (t.name == name) return t;
        return null;
    }

    void ShowOverlay(bool cancel)
    {
        // Only the first call of a press hides things and saves their states. A crossing into the
        // cancel zone calls again with overlayVisible true and just swaps the panels; saving again
        // then would record everything as hidden, and the release would restore it that way.
        if (!overlayVisible && voiceRecordingOverlay != null)
        {
            overlayVisible = true;
            voiceRecordingOverlay.SetActive(true);
            foreach (var g in voiceRecordingOverlay.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
            if (inputBackground != null) inputBackground.SetActive(false);
            hiddenStates.Clear();
            foreach (var go in hideWhileRecording)
            {
                if (go == null) continue;
                hiddenStates[go] = go.activeSelf;
                go.SetActive(false);
            }
            contentStates.Clear();
            foreach (var go in contentChildren)
            {
                if (go == null) continue;
                contentStates[go] = go.activeSelf;
                go.SetActive(false);
            }
            // The button is made transparent, not deactivated, because this component must stay
            // active to run Update and get the release.
            foreach (var (g, _) in buttonGraphics) if (g != null) SetAlpha(g, 0f);
            foreach (var s in siblings) if (s != null) s.SetActive(false);
            if (contentBackground != null) SetAlpha(contentBackground, 0f);
        }
        if (recordingNormalPanel != null) recordingNormalPanel.SetActive(!cancel);
        if (recordingCancelPanel != null) recordingCancelPanel.SetActive(cancel);
    }

    void HideOverlay()
    {
        // A second release report for the same press stops here; without the check, the emptied
        // contentStates would hide the content children again.
        if (!overlayVisible) return;
        overlayVisible = false;
        if (voiceRecordingOverlay != null) voiceRecordingOverlay.SetActive(false);
        if (inputBackground != null) inputBackground.SetActive(true);
        // An object without a saved state is shown here, while a content child without one is
        // hidden below: the two lookups fall back to opposite values.
        foreach (var go in hideWhileRecording)
            if (go != null) go.SetActive(!hiddenStates.TryGetValue(go, out var was) || was);
        hiddenStates.Clear();
        foreach (var go in contentChildren)
            if (go != null) go.SetActive(contentStates.TryGetValue(go, out var was) && was);
        contentStates.Clear();
        foreach (var (g, a) in buttonGraphics) if (g != null) SetAlpha(g, a);
        if (contentBackground != null) SetAlpha(contentBackground, contentBackgroundAlpha);
        foreach (var s in siblings) if (s != null) s.SetActive(true);
        // Comes after the content states are restored, so the text wrapper ends up active even if
        // its saved state was inactive.
        if (txtInputWrapper != null) txtInputWrapper.SetActive(true);
        if (recordingNormalPanel != null) recordingNormalPanel.SetActive(false);
        if (recordingCancelPanel != null) recordingCancelPanel.SetActive(false);
    }

    static void SetAlpha(Graphic g, float a)
    {
        // Replaces only the alpha, so a colour changed since Start survives the overlay.
        var c = g.color;
        g.color = new Color(c.r, c.g, c.b, a);
    }
}
