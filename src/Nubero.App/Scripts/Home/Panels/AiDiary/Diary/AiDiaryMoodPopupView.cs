/*
 * Shows either the mood picker or the preview of one mood, and turns button clicks into events
 * without keeping the choice itself. OnCreate wires the buttons, the presenter made in
 * CreatePresenter listens to the events, and each change of state comes back through Render, which
 * redraws both halves from its arguments alone. Buttons, levels, icons and highlights are matched
 * by array position, with the formatter's mood order filling in for missing levels.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The mood popup: the picker (one button per mood under "Hi，今天过得怎么样？") and the preview of the chosen
/// mood's icon and name; tapping a mood previews it, tapping the preview returns to the picker.
/// </summary>
public sealed class AiDiaryMoodPopupView : UIView
{
    public const string UIName = "AiDiaryMoodPopup";
    public const string Prompt = "Hi，今天过得怎么样？";

    public Button? cancelButton, confirmButton;
    public GameObject? moodPickerRoot, selectedPreviewRoot;
    public Button? selectedPreviewButton;
    /// <summary>
    /// This array and the level, icon and highlight arrays run in parallel: position i describes
    /// the same mood in each. The others may be null or shorter, so each is checked before it is
    /// indexed.
    /// </summary>
    public Button?[]? moodButtons;
    public AiDiaryMoodLevel[]? moodButtonLevels;
    public Sprite?[]? moodIconSprites;
    public Image?[]? moodHighlights;
    public RichText? promptText, selectedMoodText, selectedPreviewFaceText;
    public Image? selectedPreviewBackground;

    public event Action? CancelClicked;
    public event Action? ConfirmClicked;
    public event Action? PreviewClicked;
    public event Action<AiDiaryMoodLevel>? MoodClicked;

    protected override UIPresenter CreatePresenter() => new AiDiaryMoodPresenter(this);

    protected override void OnCreate()
    {
        // Named methods rather than lambdas, so that OnDestroy can remove exactly these listeners.
        cancelButton?.onClick.AddListener(RaiseCancel);
        confirmButton?.onClick.AddListener(RaiseConfirm);
        selectedPreviewButton?.onClick.AddListener(RaisePreview);
        if (moodButtons == null) return;
        for (int i = 0; i < moodButtons.Length; i++)
        {
            var b = moodButtons[i];
            if (b == null) continue;
            // The lambda needs its own copy: all lambdas would share the loop variable i, and
            // after the loop each would report moodButtons.Length.
            int index = i;
            b.onClick.RemoveAllListeners();
            // The level is resolved at click time, so a later change to moodButtonLevels takes
            // effect without rewiring.
            b.onClick.AddListener(() => MoodClicked?.Invoke(ResolveMoodLevel(index)));
        }
    }

    protected override void OnDestroy()
    {
        cancelButton?.onClick.RemoveListener(RaiseCancel);
        confirmButton?.onClick.RemoveListener(RaiseConfirm);
        selectedPreviewButton?.onClick.RemoveListener(RaisePreview);
        // The mood lambdas were not kept and cannot be removed one by one, so each button's
        // listeners are cleared together.
        if (moodButtons != null)
            foreach (var b in moodButtons) b?.onClick.RemoveAllListeners();
    }

    void RaiseCancel() => CancelClicked?.Invoke();

    void RaiseConfirm() => ConfirmClicked?.Invoke();
    void RaisePreview() => PreviewClicked?.Invoke();

    public AiDiaryMoodLevel ResolveMoodLevel(int index)
    {
        // None in the array counts as not set and falls through to the button's position in the
        // formatter's order. Without levels, index 3 gives Happy, and index 12 is clamped to 9,
        // Unhappy. The result is therefore never None as long as the formatter lists only real
        // moods.
        if (moodButtonLevels != null && index >= 0 && index < moodButtonLevels.Length && moodButtonLevels[index] != AiDiaryMoodLevel.None)
            return moodButtonLevels[index];
        var all = AiDiaryMoodFormatter.GetAllMoods();
        return all[Math.Clamp(index, 0, all.Length - 1)];
    }

    /// <summary>
    /// Searches the assigned levels only, without the positional fallback. A result of -1 makes
    /// Render show the mood's colour in place of an icon.
    /// </summary>
    public int ResolveMoodIndex(AiDiaryMoodLevel mood) => moodButtonLevels == null ? -1 : Array.IndexOf(moodButtonLevels, mood);

    public void Render(AiDiaryMoodLevel selectedMood) => Render(selectedMood, true);

    public void Render(AiDiaryMoodLevel selectedMood, bool showMoodPicker)
    {
        // None has nothing to preview, so it forces the picker even when showMoodPicker is false.
        bool picker = selectedMood == AiDiaryMoodLevel.None || showMoodPicker;
        moodPickerRoot?.SetActive(picker);
        selectedPreviewRoot?.SetActive(!picker);
        if (promptText != null)
        {
            promptText.gameObject.SetActive(picker);
            promptText.text = Prompt;
        }
        if (moodButtons != null)
        {
            for (int i = 0; i < moodButtons.Length; i++)
            {
                var level = ResolveMoodLevel(i);
                var image = moodButtons[i]?.GetComponent<Image>();
                if (image != null && moodIconSprites != null && i < moodIconSprites.Length)
                {
                    image.sprite = moodIconSprites[i];
                    image.color = Color.white;
                    image.preserveAspect = true;
                }
                if (moodHighlights != null && i < moodHighlights.Length && moodHighlights[i] is { } highlight)
                {
                    // Compares with the resolved level, so a button whose mood comes from its
                    // position is highlighted too.
                    highlight.gameObject.SetActive(selectedMood != AiDiaryMoodLevel.None && selectedMood == level);
                    highlight.color = AiDiaryMoodFormatter.GetColor(level);
                }
            }
        }
        if (selectedPreviewFaceText != null)
        {
            selectedPreviewFaceText.gameObject.SetActive(false);
            selectedPreviewFaceText.text = AiDiaryMoodFormatter.GetFace(selectedMood);
            selectedPreviewFaceText.color = new Color(52f / 255f, 42f / 255f, 36f / 255f, 1f);
        }
        if (selectedMoodText != null)
        {
            selectedMoodText.gameObject.SetActive(!picker);
            selectedMoodText.text = !picker ? AiDiaryMoodFormatter.GetDisplayName(selectedMood) : "";
        }
        if (selectedPreviewBackground != null)
        {
            int index = ResolveMoodIndex(selectedMood);
            // The icon needs preview mode, a known position and a sprite there; if any is missing,
            // the plain colour is used.
            if (!picker && moodIconSprites != null && index >= 0 && index < moodIconSprites.Length && moodIconSprites[index] != null)
            {
                selectedPreviewBackground.sprite = moodIconSprites[index];
                selectedPreviewBackground.color = Color.white;
                selectedPreviewBackground.preserveAspect = true;
            }
            else
            {
                // Clears the sprite so that the icon of an earlier mood does not stay behind the
                // new colour.
                selectedPreviewBackground.sprite = null;
                selectedPreviewBackground.color = AiDiaryMoodFormatter.GetColor(selectedMood);
            }
        }
        if (moodPickerRoot != null)
        {
            var t = moodPickerRoot.transform;
            // Reaches direct children only, matching the name prefix by exact case, and runs again
            // on each render.
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).name.StartsWith("DecorMoodFace", StringComparison.Ordinal)) t.GetChild(i).gameObject.SetActive(false);
        }
    }
}
