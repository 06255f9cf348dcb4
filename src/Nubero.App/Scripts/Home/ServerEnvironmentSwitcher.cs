/*
 * Puts the saved server choice into effect at startup and holds an overlay for changing it.
 * Install creates one persistent object, whose Awake applies the saved environment and subscribes
 * to scene loads. Each load calls RefreshVisibility, which returns at once while
 * ShowRuntimeSwitcher is false. When the overlay is shown, its button opens a dialog, and
 * confirming starts a coroutine that stores the other environment, clears the session and loads
 * the home scene. The UI fields are filled by BuildUi, so the methods that touch them need it to
 * have run first.
 */
using System.Collections;
using Nubero.Engine.Drawing;
using Nubero.Engine.UI;

/// <summary>
/// Applies the saved server environment before the first scene loads, so the first request already goes to
/// the chosen server. Its developer overlay (a floating server button with a confirmation dialog that switches
/// server and signs out) is switched off in this build by <see cref="ShowRuntimeSwitcher"/>.
/// </summary>
public sealed class ServerEnvironmentSwitcher : MonoBehaviour
{
    public const string ObjectName = "ServerEnvironmentSwitcher";
    public const string HomeSceneName = "Home";
    public const bool ShowRuntimeSwitcher = false;

    static ServerEnvironmentSwitcher? s_Instance;

    static readonly Color PublicColor = new(0.08f, 0.48f, 0.36f, 0.96f);
    static readonly Color InternalColor = new(0.2f, 0.3f, 0.4f, 0.96f);

    GameObject? _canvasObject;
    GameObject? _switchButtonObject;
    GameObject? _confirmOverlay;
    Button? _switchButton;
    Button? _confirmButton;
    Text? _switchButtonText;
    Text? _confirmTitleText;
    Text? _statusText;
    Typeface? _font;
    /// <summary>
    /// Set while a switch is running; the dialog can then be neither opened nor closed.
    /// </summary>
    bool _busy;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Install()
    {
        if (s_Instance != null) return;
        // AddComponent runs Awake immediately, so the environment is already applied when this
        // method returns, ahead of the first scene.
        new GameObject(ObjectName).AddComponent<ServerEnvironmentSwitcher>();
    }

    protected override void Awake()
    {
        // A second instance removes itself before it applies the environment or subscribes, so the
        // first one stays in charge.
        if (s_Instance != null && !ReferenceEquals(s_Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        s_Instance = this;
        DontDestroyOnLoad(gameObject);
        HttpConfig.ApplySavedEnvironment();
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep calling a destroyed object. For a duplicate
        // that never subscribed, the removal has no effect.
        SceneManager.sceneLoaded -= OnSceneLoaded;
        // The canvas is a separate root object that survives scene loads, so it does not disappear
        // together with this one.
        if (_canvasObject != null) Destroy(_canvasObject);
        // The check keeps a duplicate's destruction from clearing the reference to the surviving
        // instance.
        if (ReferenceEquals(s_Instance, this)) s_Instance = null;
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => RefreshVisibility();

    /// <summary>Shows the overlay in every scene while it is switched on; nothing while it is off.</summary>
    public void RefreshVisibility()
    {
#pragma warning disable CS0162 // the switch is a build constant
        if (!ShowRuntimeSwitcher) return;
        ShowOverlay();
#pragma warning restore CS0162
    }

    /// <summary>Builds the overlay when needed and shows its server button.</summary>
    internal void ShowOverlay()
    {
        if (_canvasObject == null) BuildUi();
        _canvasObject!.SetActive(true);
        // BuildUi leaves the button without text or colour, so this call is needed on the first
        // showing as well as on later ones.
        RefreshButton();
    }

    internal void BuildUi()
    {
        _font = LoadRuntimeFont();
        _canvasObject = new GameObject("ServerEnvironmentCanvas", typeof(RectTransform));
        DontDestroyOnLoad(_canvasObject);
        var canvas = _canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 32766;
        var scaler = _canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Width and height weigh equally in the scaling, and one UI unit is one pixel at 1080 by
        // 1920. The sizes below are in these units.
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        _canvasObject.AddComponent<GraphicRaycaster>();

        // Anchor and pivot are both at the top centre, so the button covers the strip from 180 to
        // 232 units below the top edge.
        var button = Rect("EnvironmentButton", _canvasObject.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(188, 52));
        _switchButtonObject = button.gameObject;
        button.gameObject.AddComponent<Image>();
        _switchButton = button.gameObject.AddComponent<Button>();
        _switchButton.onClick.AddListener(OpenConfirmation);
        // The button object already carries an Image, so the label becomes a child. Its margins of
        // 12 and 4 leave 164 by 44 units for the text.
        _switchButtonText = Label(button, "", 20, true, Color.white);
        var labelRect = _switchButtonText.rectTransform;
        labelRect.anchorMin = Vector2.Zero;
        labelRect.anchorMax = Vector2.One;
        labelRect.offsetMin = new Vector2(12, 4);
        labelRect.offsetMax = new Vector2(-12, -4);

        // Built after the button so that the dialog's overlay is a later sibling and draws over
        // it.
        BuildConfirmation();
    }

    internal void BuildConfirmation()
    {
        // Corner to corner anchors with a zero size fill the whole canvas, so a tap anywhere
        // around the dialog reaches this background.
        var overlay = Rect("ConfirmationOverlay", _canvasObject!.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        _confirmOverlay = overlay.gameObject;
        overlay.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.42f);
        overlay.gameObject.AddComponent<Button>().onClick.AddListener(CloseConfirmation);

        var half = new Vector2(0.5f, 0.5f);
        var dialog = Rect("ConfirmationDialog", overlay, half, half, Vector2.Zero, new Vector2(620, 300));
        dialog.gameObject.AddComponent<Image>().color = new Color(0.96f, 0.97f, 0.98f, 1f);
        // Takes the taps on the dialog itself, so that only the dimmed background around it closes.
        dialog.gameObject.AddComponent<EventTrigger>();

        // The texts start at x 40 and are 540 wide, which leaves 40 on the right of the 620 wide
        // dialog.
        _confirmTitleText = Label(Place(Rect("TitleText", dialog), 40, -42, 540, 54), "", 30, true, new Color(0.1f, 0.12f, 0.14f, 1f));
        Label(Place(Rect("MessageText", dialog), 40, -108, 540, 52), "切换后将退出当前账号，需要重新登录", 20, false, new Color(0.35f, 0.38f, 0.42f, 1f));
        _statusText = Label(Place(Rect("StatusText", dialog), 40, -166, 540, 32), "", 18, false, Color.white);

        // The two buttons span 54 to 294 and 326 to 566, which gives equal side margins of 54 and
        // a gap of 32 between them.
        var cancel = Place(Rect("CancelButton", dialog), 54, -204, 240, 58);
        cancel.gameObject.AddComponent<Image>().color = new Color(0.78f, 0.8f, 0.82f, 1f);
        cancel.gameObject.AddComponent<Button>().onClick.AddListener(CloseConfirmation);
        Fill(Label(cancel, "取消", 22, true, Color.white));

        var confirm = Place(Rect("ConfirmButton", dialog), 326, -204, 240, 58);
        // The public server's colour, made fully opaque.
        confirm.gameObject.AddComponent<Image>().color = PublicColor with { a = 1f };
        _confirmButton = confirm.gameObject.AddComponent<Button>();
        _confirmButton.onClick.AddListener(ConfirmSwitch);
        Fill(Label(confirm, "切换", 22, true, Color.white));

        // The dialog is built active and waits hidden until OpenConfirmation.
        _confirmOverlay.SetActive(false);
    }

    /// <summary>
    /// Creates a UI object whose pivot is the midpoint of its anchors: (0, 0) with (1, 1) gives
    /// (0.5, 0.5), while two equal anchors give that same point. The size is added to the span
    /// between the anchors, so zero means filling the parent on stretched axes and no extent on the
    /// others.
    /// </summary>
    static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2((anchorMin.X + anchorMax.X) / 2f, (anchorMin.Y + anchorMax.Y) / 2f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Anchored to the parent's top left corner with no size yet; Place supplies position and size.
    /// </summary>
    static RectTransform Rect(string name, Transform parent) => Rect(name, parent, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero);

    /// <summary>Top-left placement inside the dialog.</summary>
    static RectTransform Place(RectTransform rt, float x, float y, float width, float height)
    {
        // With top left anchors and this pivot, y is negative downwards: (40, -42) puts the
        // rectangle's top side 42 below the dialog's top.
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>
    /// Stretches a label over its parent. The label must sit on a child object of its own, as Label
    /// arranges for buttons with an Image; otherwise the button itself would be stretched.
    /// </summary>
    static void Fill(Text label)
    {
        var rt = label.rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
    }

    static Text Label(RectTransform parent, string text, int size, bool bold, Color color)
    {
        Text label;
        // An object holds one graphic, so the text goes on the parent itself only if that has
        // neither Image nor Text. TitleText thus carries its own text, while CancelButton gets a
        // child named CancelButtonText.
        if (parent.GetComponent<Image>() == null && parent.GetComponent<Text>() == null)
        {
            label = parent.gameObject.AddComponent<Text>();
        }
        else
        {
            var child = (RectTransform)new GameObject(parent.name + "Text", typeof(RectTransform)).transform;
            child.SetParent(parent, false);
            label = child.gameObject.AddComponent<Text>();
        }
        label.text = text;
        label.fontSize = size;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = color;
        // Taps pass through the text to the button or dialog behind it.
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.verticalOverflow = VerticalWrapMode.Truncate;
        return label;
    }

    /// <summary>The engine's own font, else the system's "Arial"; none (logged) when neither is there.</summary>
    internal static Typeface? LoadRuntimeFont()
    {
        try
        {
            return Typeface.Primary;
        }
        catch (Exception)
        {
            try
            {
                // A system without the font answers none; that is the failure the log names.
                return Typeface.FromFamily("Arial") ?? throw new InvalidOperationException("system font \"Arial\" is not installed");
            }
            catch (Exception e)
            {
                Debug.Log("[ServerEnvironmentSwitcher] Runtime font unavailable: " + e.Message);
                return null;
            }
        }
    }

    internal void RefreshButton()
    {
        // Read afresh on each call, so calling this after SetEnvironment makes the button show the
        // new server.
        bool isPublic = HttpConfig.IsPublicEnvironment;
        _switchButtonText!.text = isPublic ? "服务器  公网" : "服务器  内网";
        _switchButtonObject!.GetComponent<Image>()!.color = isPublic ? PublicColor : InternalColor;
    }

    internal void OpenConfirmation()
    {
        if (_busy) return;
        // The title names the server that would be switched to, the opposite of the current one.
        _confirmTitleText!.text = HttpConfig.IsPublicEnvironment ? "切换到公司内网？" : "切换到公网？";
        // Clears any message left from an earlier use of the dialog.
        SetStatus(null, false);
        _confirmOverlay!.SetActive(true);
    }

    internal void CloseConfirmation()
    {
        // Keeps the progress message in view while a switch runs, even if the background or cancel
        // button is tapped.
        if (_busy) return;
        _confirmOverlay!.SetActive(false);
    }

    internal void SetStatus(string? message, bool isError)
    {
        // A null message empties the line; the colour is red for errors and green otherwise.
        _statusText!.text = message ?? "";
        _statusText.color = isError ? new Color(0.72f, 0.18f, 0.14f, 1f) : new Color(0.08f, 0.42f, 0.32f, 1f);
    }

    internal void FinishBusyState()
    {
        _busy = false;
        SetInteractable(true);
        RefreshButton();
    }

    void SetInteractable(bool on)
    {
        // The cancel button and background stay interactable, but CloseConfirmation ignores them
        // while _busy is set.
        _switchButton!.interactable = on;
        _confirmButton!.interactable = on;
    }

    /// <summary>Switches to the other server, signs the user out and reopens the home scene's sign-in.</summary>
    public void ConfirmSwitch()
    {
        // The target is worked out at the moment of the tap as the reverse of the current
        // environment.
        StartCoroutine(SwitchEnvironment(!HttpConfig.IsPublicEnvironment));
    }

    IEnumerator SwitchEnvironment(bool usePublicEnvironment)
    {
        // A coroutine runs up to its first yield inside StartCoroutine, so the lock and the
        // disabled buttons are in place before another tap can arrive.
        _busy = true;
        SetInteractable(false);
        SetStatus("正在切换并退出当前账号...", false);
        // Taken before the change so that the log can name both the old and the new address.
        string from = HttpConfig.BaseUrl;
        HttpConfig.SetEnvironment(usePublicEnvironment, persist: true);
        // The session goes together with the server change, so the home scene starts signed out,
        // as the dialog announced.
        UserSessionStorage.ClearAllOnLogout();
        Debug.Log("[ServerEnvironmentSwitcher] Environment changed from=" + from + " to=" + HttpConfig.BaseUrl
                  + "; token and user cache cleared, reopening login.");
        RefreshButton();
        SetStatus("切换成功，即将重新登录...", false);
        // Leaves the success message readable for 0.6 seconds of real time, so a paused game clock
        // cannot hold up the reload.
        yield return new WaitForSecondsRealtime(0.6f);
        SceneManager.LoadScene(HomeSceneName);
    }
}
