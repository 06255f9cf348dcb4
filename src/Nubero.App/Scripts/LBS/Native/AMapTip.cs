/*
 * Asks the player before handing a walking route to an outside map app, and holds the target until
 * the answer. Show stores the name and coordinates, wires and binds the children, writes the lines
 * and lets SetVisible animate the panel in. The buttons lead to Hide or OpenAmapNavigation, which
 * both lower showRequested and animate the panel out. Show raises that flag before activation,
 * because Awake may run at that moment and hides a prompt that was not requested. Each SetVisible
 * call kills the fade and scale tweens of the one before.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The leave-app prompt: "打开高德地图", the destination, the walking time or distance, cancel and open. It finds its
/// texts and buttons by child names, else by what they read, so templates with or without names work; every text
/// goes to both kinds of label where both exist. It grows in from 0.92 and fades in; it fades and shrinks away.
/// </summary>
public class AMapTip : MonoBehaviour
{
    const string DefaultPlaceName = "目标地点";

    /// <summary>
    /// The object that is switched, faded and scaled; Wire falls back to this component's own
    /// object when it is unset.
    /// </summary>
    public GameObject? panelRoot;
    public RichText? titleRtxText, contentRtxText, distanceRtxText;
    public Text? titleText, contentText, distanceText;
    public Button? cancelButton, openAmapButton;
    public string sourceApplication = "NuberoGame";
    public float showDuration = 0.2f, hideDuration = 0.14f, showStartScale = 0.92f;
    public Ease showEase = Ease.OutBack, hideEase = Ease.InCubic;
    public string targetName = "";
    /// <summary>
    /// Stored by Show and read when open is pressed; both at 0 count as no target.
    /// </summary>
    public double targetLongitude, targetLatitude;
    public bool showRequested;

    CanvasGroup? fader;
    RectTransform? animatedRect;
    /// <summary>
    /// The scale treated as full size, read from the panel by PrepareAnimation. At 1, with
    /// showStartScale 0.92, the panel starts at 0.92 and grows to 1.
    /// </summary>
    Vector3 shownScale = Vector3.One;

    protected override void Awake()
    {
        Wire();
        Bind();
        PrepareAnimation();
        // Immediate, so a prompt nobody asked for does not play its fade as it wakes.
        if (!showRequested) SetVisible(false, true);
    }

    protected override void OnEnable()
    {
        Wire();
        Bind();
    }

    /// <summary>
    /// Fills the gaps in steps: child names first, then what labels read, and for buttons the
    /// caption and at last the position. A reference found in an earlier step, or set beforehand,
    /// is kept.
    /// </summary>
    void Wire()
    {
        if (panelRoot == null) panelRoot = gameObject;
        titleRtxText ??= Child<RichText>("Title", "TitleText");
        contentRtxText ??= Child<RichText>("Content", "Subtitle");
        distanceRtxText ??= Child<RichText>("Distance", "DistanceText");
        titleText ??= Child<Text>("Title", "TitleText");
        contentText ??= Child<Text>("Content", "Subtitle");
        distanceText ??= Child<Text>("Distance", "DistanceText");
        // The true argument takes in inactive children, needed because Wire can run while the
        // prompt is hidden.
        foreach (var label in GetComponentsInChildren<RichText>(true))
            WireByText(label, label.text, ref titleRtxText, ref distanceRtxText, ref contentRtxText);
        foreach (var label in GetComponentsInChildren<Text>(true))
            WireByText(label, label.text, ref titleText, ref distanceText, ref contentText);
        cancelButton ??= Child<Button>("CancelButton", "Cancel");
        openAmapButton ??= Child<Button>("OpenAmapButton", "OpenButton");
        if (cancelButton != null && openAmapButton != null) return;
        var buttons = GetComponentsInChildren<Button>(true);
        foreach (var button in buttons)
        {
            // A RichText caption wins over a Text one; a button with neither gets an empty
            // caption, which matches none of the words below.
            string caption = button.GetComponentInChildren<RichText>(true)?.text ?? button.GetComponentInChildren<Text>(true)?.text ?? "";
            if (cancelButton == null && caption.Contains("取消", StringComparison.Ordinal)) cancelButton = button;
            if (openAmapButton == null && (caption.Contains("高德", StringComparison.Ordinal) || caption.Contains("打开", StringComparison.Ordinal))) openAmapButton = button;
        }
        // With no buttons to choose from, a missing reference stays null and Bind skips it.
        if (buttons.Length == 0) return;
        // Hierarchy order is the last resort: of two buttons with unknown captions, the first
        // cancels and the second opens.
        cancelButton ??= buttons[0];
        openAmapButton ??= buttons.Length > 1 ? buttons[1] : buttons[0];
    }

    /// <summary>
    /// Returns the component from the first path that has it. An object of the right name without a
    /// T does not end the search.
    /// </summary>
    T? Child<T>(params string[] paths) where T : Component
    {
        foreach (var path in paths)
            if (transform.Find(path)?.GetComponent<T>() is { } found) return found;
        return null;
    }

    // A label of an unnamed template is known by what it reads.
    static void WireByText<T>(T label, string? text, ref T? title, ref T? distance, ref T? content) where T : Component
    {
        text ??= "";
        // A label takes at most one role per call, and a role already filled is left alone. "350m"
        // or "5分钟" marks the distance.
        if (title == null && text.Contains("打开高德", StringComparison.Ordinal)) title = label;
        else if (distance == null && (text.Contains('m') || text.Contains("分钟", StringComparison.Ordinal))) distance = label;
        else if (content == null && text.Contains("第三方地图", StringComparison.Ordinal)) content = label;
    }

    void Bind()
    {
        if (cancelButton != null)
        {
            // Awake, OnEnable and Show each bind, so each listener is removed before it is added;
            // otherwise one tap on open could launch navigation several times.
            cancelButton.onClick.RemoveListener(Hide);
            cancelButton.onClick.AddListener(Hide);
        }
        if (openAmapButton != null)
        {
            openAmapButton.onClick.RemoveListener(OpenAmapNavigation);
            openAmapButton.onClick.AddListener(OpenAmapNavigation);
        }
    }

    void PrepareAnimation()
    {
        var shown = panelRoot != null ? panelRoot : gameObject;
        animatedRect = shown.transform as RectTransform;
        shownScale = shown.transform.localScale;
        // The fade and the blocking of taps both work through a CanvasGroup, so a panel without
        // one gets it here.
        fader = shown.GetComponent<CanvasGroup>() ?? shown.AddComponent<CanvasGroup>();
    }

    /// <summary>Fills the prompt for a place and opens it.</summary>
    public void Show(string? placeName, string? distance, double longitude, double latitude)
    {
        showRequested = true;
        targetName = string.IsNullOrWhiteSpace(placeName) ? DefaultPlaceName : placeName!;
        (targetLongitude, targetLatitude) = (longitude, latitude);
        // Wiring has to precede the writes: labels of unnamed templates are recognised by their
        // present text, which the lines below replace.
        Wire();
        Bind();
        SetLine(titleRtxText, titleText, "打开高德地图");
        SetLine(contentRtxText, contentText, "将离开当前页面，使用第三方地图前往「" + targetName + "」。");
        SetDistance(distance);
        SetVisible(true);
    }

    /// <summary>
    /// Touches just the distance line, so it can be called apart from Show; blank input clears the
    /// line.
    /// </summary>
    public void SetDistance(string? distance) => SetLine(distanceRtxText, distanceText, string.IsNullOrWhiteSpace(distance) ? "" : distance!);

    static void SetLine(RichText? rich, Text? legacy, string text)
    {
        if (rich != null) rich.text = text;
        if (legacy != null) legacy.text = text;
    }

    public void SetVisible(bool visible) => SetVisible(visible, false);

    public void SetVisible(bool visible, bool immediate)
    {
        PrepareAnimation();
        var shown = panelRoot != null ? panelRoot : gameObject;
        // Earlier tweens stop first: the completion of a hide still running would switch off a
        // panel that has just been reopened.
        if (animatedRect != null) Tween.Kill(animatedRect);
        if (fader != null) Tween.Kill(fader);
        if (immediate)
        {
            shown.SetActive(visible);
            if (fader != null)
            {
                fader.alpha = visible ? 1f : 0f;
                fader.interactable = fader.blocksRaycasts = visible;
            }
            shown.transform.localScale = shownScale;
            return;
        }
        // Locals, so the callbacks below keep this call's fader and rect whatever the fields hold
        // by then.
        var f = fader;
        var rt = animatedRect;
        if (visible)
        {
            shown.SetActive(true);
            if (rt != null)
            {
                rt.localScale = shownScale * showStartScale;
                rt.TweenScale(shownScale, showDuration).SetEase(showEase).SetUpdate(true);
            }
            if (f != null)
            {
                f.alpha = 0f;
                // The buttons take no taps until the fade-in completes, after showDuration.
                f.interactable = f.blocksRaycasts = false;
                f.TweenFade(1f, showDuration).SetEase(Ease.OutCubic).SetUpdate(true).OnComplete(() => f.interactable = f.blocksRaycasts = true);
            }
            return;
        }
        var rest = shownScale;
        // Without a fader there is no completion callback to switch the panel off later, so it
        // goes at once.
        if (f == null) shown.SetActive(false);
        else
        {
            // Input ends as the hide begins, so a second tap cannot press a button on the fading
            // panel.
            f.interactable = f.blocksRaycasts = false;
            f.TweenFade(0f, hideDuration).SetEase(hideEase).SetUpdate(true).OnComplete(() =>
            {
                // The scale tween must stop before the resting scale is written, or a late step
                // could overwrite it. A panel shrunk from 1 to 0.92 is thus back at 1 while
                // inactive.
                if (rt != null) Tween.Kill(rt);
                shown.SetActive(false);
                shown.transform.localScale = rest;
            });
        }
        // Runs beside the fade over the same hideDuration; the fade's completion ends the hide.
        if (rt != null) rt.TweenScale(rest * showStartScale, hideDuration).SetEase(hideEase).SetUpdate(true);
    }

    /// <summary>The cancel action.</summary>
    public void Hide()
    {
        showRequested = false;
        SetVisible(false);
    }

    /// <summary>The open action: walking navigation in the mapping app; the failure popup when it cannot be opened.</summary>
    public void OpenAmapNavigation()
    {
        // Both must be exactly 0 to count as unset: latitude 0 with longitude 100 passes. On this
        // path the prompt stays open.
        if (targetLatitude == 0 && targetLongitude == 0)
        {
            Debug.LogWarning("[AMapTip] Navigation target is empty.");
            return;
        }
        // Latitude goes first here, while Show takes longitude first. The prompt closes below
        // without waiting for the callback, so the failure popup does not depend on it being open.
        ExternalMapLauncher.OpenWalkingNavigation(targetLatitude, targetLongitude, targetName, sourceApplication, ok => { if (!ok) ExternalMapLauncher.ShowOpenFailedPopup(); });
        showRequested = false;
        SetVisible(false);
    }

    public static AMapTip Build(RectTransform parent)
    {
        var root = UIStyle.Stretched("AMapTip", parent);
        // Inactive before AddComponent, so Awake does not run until the references at the end are
        // set.
        root.gameObject.SetActive(false);
        root.gameObject.AddComponent<Image>().color = UIStyle.Dim;
        var card = UIStyle.Panel("Card", root, new Vector2(600f, 440f), UIStyle.Cream, 36f);
        var c = card.rectTransform;
        var title = UIStyle.Label("Title", c, "", 36f, UIStyle.Ink, new Vector2(520f, 56f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -50f));
        var content = UIStyle.Label("Content", c, "", 28f, UIStyle.Primary, new Vector2(520f, 100f));
        HomeWidgets.At(content.rectTransform, 0.5f, 1f, new Vector2(0f, -140f));
        var distance = UIStyle.Label("Distance", c, "", 28f, UIStyle.Accent, new Vector2(520f, 48f), bold: true);
        HomeWidgets.At(distance.rectTransform, 0.5f, 1f, new Vector2(0f, -220f));
        var cancel = UIStyle.PillButton("CancelButton", c, new Vector2(240f, 84f), "取消", false);
        // Offsets of -130 and 130 put the 240 wide pills 260 apart, leaving 20 between them.
        HomeWidgets.At((RectTransform)cancel.transform, 0.5f, 0f, new Vector2(-130f, 50f));
        var open = UIStyle.PillButton("OpenAmapButton", c, new Vector2(240f, 84f), "打开", true);
        HomeWidgets.At((RectTransform)open.transform, 0.5f, 0f, new Vector2(130f, 50f));
        // The references are handed over directly because these children sit under Card, where
        // Wire's lookup of direct child names would miss them, and the labels are still blank.
        var tip = root.gameObject.AddComponent<AMapTip>();
        (tip.titleRtxText, tip.contentRtxText, tip.distanceRtxText) = (title, content, distance);
        (tip.cancelButton, tip.openAmapButton) = (cancel, open);
        return tip;
    }
}
