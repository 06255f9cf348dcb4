using Nubero.Engine.UI;

/// <summary>
/// A page that has only one combined start/end button: it becomes the start button, and a running button is made
/// beside it from a copy (named with "_Running"), showing the given picture or two pause bars.
/// </summary>
public partial class AccompanyPanelController
{
    public Button? startPauseButton;
    public RichText? startPauseText;
    public Sprite? generatedRunningButtonSprite;
    public Vector2 generatedRunningButtonSize = new(156f, 156f);

    Button? generatedRunningButton;

    internal Button? GeneratedRunningButton => generatedRunningButton;

    void EnsureSplitActionButtons()
    {
        if (exitButton != null || startPauseButton == null) return;
        startButton ??= startPauseButton;
        if (generatedRunningButton == null)
        {
            generatedRunningButton = MakeRunningButton(startPauseButton);
            Bind(generatedRunningButton, StartOrPause);
        }
        exitButton = generatedRunningButton;
    }

    Button MakeRunningButton(Button combined)
    {
        var copy = Instantiate(combined.gameObject, combined.transform.parent);
        copy.name = combined.gameObject.name + "_Running";
        copy.SetActive(false);
        var button = copy.GetComponent<Button>()!;
        button.onClick.RemoveAllListeners();
        var image = copy.GetComponent<Image>();
        if (image != null)
        {
            if (generatedRunningButtonSprite != null) image.sprite = generatedRunningButtonSprite;
            image.type = Image.Type.Simple;
            image.preserveAspect = true;
            image.color = generatedRunningButtonSprite != null ? Color.white : new Color(1f, 0.82f, 0.42f, 0.95f);
        }
        if (generatedRunningButtonSprite != null && copy.transform is RectTransform rt) rt.sizeDelta = generatedRunningButtonSize;
        for (int i = copy.transform.childCount - 1; i >= 0; i--) DestroyImmediate(copy.transform.GetChild(i).gameObject);
        if (generatedRunningButtonSprite == null)
            foreach (var x in new[] { -12f, 12f })
            {
                var bar = new GameObject("PauseBar", typeof(RectTransform)).GetComponent<RectTransform>()!;
                bar.SetParent(copy.transform, false);
                bar.anchorMin = bar.anchorMax = bar.pivot = new Vector2(0.5f, 0.5f);
                bar.sizeDelta = new Vector2(10f, 40f);
                bar.anchoredPosition = new Vector2(x, 0f);
                var img = bar.gameObject.AddComponent<Image>();
                img.color = Color.white;
                img.raycastTarget = false;
            }
        return button;
    }

    void RefreshActionButtons(bool running)
    {
        if (startPauseText != null) startPauseText.text = StartPauseLabel(running);
        if (!ShowStartOrRunning(startButton, exitButton, startPauseButton, running)) startPauseButton?.gameObject.SetActive(true);
    }

    /// <summary>The combined button's label: "结束" while running, else "开始".</summary>
    internal static string StartPauseLabel(bool running) => running ? "结束" : "开始";

    /// <summary>
    /// Where a start or a running button exists: the start button shows while not running, the running button while
    /// running, and a combined button that is neither of them is hidden. False (nothing changed) where neither exists.
    /// </summary>
    internal static bool ShowStartOrRunning(Button? start, Button? running, Button? combined, bool isRunning)
    {
        if (start == null && running == null) return false;
        start?.gameObject.SetActive(!isRunning);
        running?.gameObject.SetActive(isRunning);
        if (combined != null && combined != start && combined != running) combined.gameObject.SetActive(false);
        return true;
    }
}
