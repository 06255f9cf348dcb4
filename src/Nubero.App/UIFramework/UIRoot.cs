using Nubero.Engine.UI;

namespace Nubero.UI;

/// <summary>
/// The screen framework's one root canvas: the page, popup, overlay and system layers, the shared dimming
/// input blocker between pages and popups, and the watch for the back key. Survives scene loads.
/// </summary>
public sealed class UIRoot : MonoBehaviour
{
    public static readonly Vector2 ReferenceResolution = new(750f, 1624f);

    const string InputBlockerName = "InputBlocker";
    static readonly string[] LayerNames = { "PageLayer", "PopupLayer", "OverlayLayer", "SystemLayer" };
    static readonly int[] LayerPositions = { 0, 2, 3, 4 };

    readonly RectTransform?[] layers = new RectTransform?[4];
    CanvasGroup? inputBlocker;
    Action? backRequested;
    Action? inputBlockerClicked;

    public event Action BackRequested { add => backRequested += value; remove => backRequested -= value; }

    public event Action InputBlockerClicked { add => inputBlockerClicked += value; remove => inputBlockerClicked -= value; }

    internal RectTransform RootRect => (RectTransform)transform;

    /// <summary>The root, made if needed; its whole set-up is applied again on every call.</summary>
    public static UIRoot Create()
    {
        var root = FindObjectOfType<UIRoot>(true);
        if (root == null)
        {
            var go = new GameObject("UIRoot", typeof(RectTransform));
            go.AddComponent<Canvas>();
            go.AddComponent<CanvasScaler>();
            go.AddComponent<GraphicRaycaster>();
            root = go.AddComponent<UIRoot>();
            DontDestroyOnLoad(go);
        }
        root.Setup();
        return root;
    }

    void Setup()
    {
        var canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.overrideSorting = true;
        canvas.sortingOrder = 1000;

        var rt = RootRect;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = ReferenceResolution;
        rt.offsetMin = new Vector2(-375f, -812f);
        rt.offsetMax = new Vector2(375f, 812f);
        rt.localScale = Vector3.One;
        rt.localRotation = Quaternion.Identity;
        rt.anchoredPosition = Vector2.Zero;

        var scaler = GetComponent<CanvasScaler>() ?? gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        FitScaler();

        if (GetComponent<GraphicRaycaster>() == null) gameObject.AddComponent<GraphicRaycaster>();

        if (FindObjectOfType<EventSystem>(true) == null)
        {
            var es = new GameObject("EventSystem");
            es.AddComponent<EventSystem>();
            es.AddComponent<StandaloneInputModule>();
        }

        EnsureLayers();
        EnsureInputBlocker();
    }

    /// <summary>The layer object for a layer; the order of the layer objects is restored first.</summary>
    public RectTransform GetLayer(UILayer layer)
    {
        EnsureLayers();
        return layers[(int)layer]!;
    }

    /// <summary>Raises (visible, blocking, tappable) or lowers (invisible, click-through) the blocker.</summary>
    public void SetInputBlocked(bool blocked)
    {
        EnsureInputBlocker();
        var group = inputBlocker!;
        group.alpha = blocked ? 1f : 0f;
        group.blocksRaycasts = blocked;
        group.interactable = blocked;
    }

    internal bool IsInputBlocked => inputBlocker != null && inputBlocker.blocksRaycasts;

    void EnsureLayers()
    {
        for (int i = 0; i < LayerNames.Length; i++)
        {
            var layer = FindDirectChild(LayerNames[i]);
            if (layer == null)
            {
                var go = new GameObject(LayerNames[i], typeof(RectTransform));
                layer = (RectTransform)go.transform;
                layer.SetParent(transform, false);
            }
            Stretch(layer);
            layer.SetSiblingIndex(Math.Min(LayerPositions[i], transform.childCount - 1));
            layers[i] = layer;
        }
    }

    void EnsureInputBlocker()
    {
        if (inputBlocker != null) return;
        var blocker = FindDirectChild(InputBlockerName);
        if (blocker == null)
        {
            var go = new GameObject(InputBlockerName, typeof(RectTransform));
            blocker = (RectTransform)go.transform;
            blocker.SetParent(transform, false);
        }
        var group = blocker.GetComponent<CanvasGroup>() ?? blocker.gameObject.AddComponent<CanvasGroup>();
        var image = blocker.GetComponent<Image>() ?? blocker.gameObject.AddComponent<Image>();
        var button = blocker.GetComponent<Button>() ?? blocker.gameObject.AddComponent<Button>();
        Stretch(blocker);
        blocker.SetSiblingIndex(1);
        image.color = new Color(0f, 0f, 0f, 0.45f);
        image.raycastTarget = true;
        button.transition = Selectable.Transition.None;
        button.targetGraphic = image;
        button.onClick.RemoveListener(RaiseInputBlockerClicked);
        button.onClick.AddListener(RaiseInputBlockerClicked);
        inputBlocker = group;
        SetInputBlocked(false);
    }

    void RaiseInputBlockerClicked() => inputBlockerClicked?.Invoke();

    /// <summary>The first direct child of that name; one without a layout rectangle cannot be stretched and counts as none.</summary>
    RectTransform? FindDirectChild(string childName)
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (c.name == childName) return c as RectTransform;
        }
        return null;
    }

    static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }

    void FitScaler()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        // A window wider than the phone's shape (a laptop's) scales by its height, as every other canvas of the app
        // does, so a page keeps its phone size beside them instead of growing with the window's width.
        bool wide = Nubero.Platform.Shell.PhoneScreen.MatchFor(Screen.width, Screen.height) >= 1f;
        scaler.matchWidthOrHeight = UIScreenLayout.UsesTabletLayout() || wide ? 1f : 0.5f;
    }

    // The desktop window is resized live: the match follows the new shape as it was chosen at set-up.
    void OnScreenSizeChanged(int width, int height) => FitScaler();

    protected override void OnEnable() => Screen.sizeChanged += OnScreenSizeChanged;

    protected override void OnDisable() => Screen.sizeChanged -= OnScreenSizeChanged;

    // The back key is read after the frame's updates, so a home back handler that checks for an open page in
    // its Update sees the page before this press closes it; the home screens watch the same key on their own, and
    // both react to one press.
    protected override void LateUpdate()
    {
        // An Escape that ended typing in a field goes no further, as on the home screens.
        if (!Input.GetKeyDown(KeyCode.Escape) || InputField.EscapeEndedEditingThisFrame || backRequested == null) return;
        backRequested.Invoke();
    }
}
