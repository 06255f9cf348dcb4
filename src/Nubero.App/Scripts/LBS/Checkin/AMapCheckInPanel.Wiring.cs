/*
 * Connects the panel to its template and turns its state into what is seen. AutoWire finds missing
 * references by name, and TakePlaceholderLooks then records the template's pictures before a photo
 * or a disabled look replaces them; both run ahead of the first refresh. The state methods set
 * isCompletedState and leave the drawing to RefreshVisuals, which calls back into the spot name,
 * summary and complete button methods here. The check-in number passes through
 * pendingSummaryIndex, so it stays the same from preview to success.
 */
using Nubero.Engine.UI;

/// <summary>
/// The check-in panel's template parts found by name when a template leaves them unset, its visibility and state
/// members, the summary line and the complete button's look.
/// </summary>
public partial class AMapCheckInPanel
{
    /// <summary>
    /// The maximum width covers the whole row, so the icon and the gap are taken off before the
    /// text gets its share.
    /// </summary>
    public const float SpotNameIconSize = 50f, SpotNameIconTextGap = 8f, SpotNameRowMaxWidth = 640f;

    Sprite? fallbackImageSprite;
    /// <summary>
    /// Lets the template's pictures be read once only; by a later enabling, the preview may hold a
    /// photo that must not become the placeholder.
    /// </summary>
    bool placeholderLooksTaken;

    /// <summary>The spot's name on one line (an ellipsis when too long), centred with its icon as one row.</summary>
    void ApplySpotName()
    {
        if (spotNameText == null) return;
        spotNameText.enableWordWrapping = false;
        spotNameText.overflowMode = TextOverflowMode.Ellipsis;
        spotNameText.alignment = TextAlignmentOptions.MidlineLeft;
        spotNameText.text = string.IsNullOrWhiteSpace(boundSpotName) ? "" : boundSpotName!;
        var icon = spotNameIcon != null ? spotNameIcon.rectTransform : null;
        float iconSize = icon == null ? 0f : Math.Max(SpotNameIconSize, Math.Max(icon.rect.width, icon.rect.height));
        float gap = icon == null ? 0f : SpotNameIconTextGap;
        spotNameText.ForceMeshUpdate();
        // Measured against a very wide limit, so the result is the length of the whole name and
        // not of a shortened one.
        float preferred = spotNameText.GetPreferredValues(spotNameText.text, 8192f).X;
        float maxWidth = Math.Max(80f, SpotNameRowMaxWidth - iconSize - gap);
        // Example with a 50 icon: a name measuring 300 becomes 304 wide and the row 362, so it
        // starts at -181, the icon's centre is at -156 and the text begins at -123. A long name
        // stops at 640 - 50 - 8 = 582 and ends in an ellipsis.
        float textWidth = Math.Clamp(MathF.Ceiling(preferred + 4f), 40f, maxWidth);
        var text = spotNameText.rectTransform;
        // Only x is computed; the text's present height in the layout is carried over to both the
        // icon and the text.
        float y = text.anchoredPosition.Y;
        float start = -(iconSize + gap + textWidth) / 2f;
        if (icon != null)
        {
            icon.anchorMin = icon.anchorMax = icon.pivot = new Vector2(0.5f, 0.5f);
            icon.sizeDelta = new Vector2(iconSize, iconSize);
            icon.anchoredPosition = new Vector2(start + iconSize / 2f, y);
        }
        text.anchorMin = text.anchorMax = new Vector2(0.5f, 0.5f);
        // With the pivot on its left edge, the text's position is simply where the icon and the
        // gap end.
        text.pivot = new Vector2(0f, 0.5f);
        text.sizeDelta = new Vector2(textWidth, Math.Max(iconSize, 40f));
        text.anchoredPosition = new Vector2(start + iconSize + gap, y);
    }

    /// <summary>Fills every unset reference from the panel's children: a plain name is a direct child, one with "/" a path.</summary>
    void AutoWire()
    {
        // The order matters: summary and caption parts are looked up inside roots found just
        // before. References already set are kept, so running this again when the panel is enabled
        // does not undo them.
        if (panelRoot == null) panelRoot = gameObject;
        readyStateRoot ??= Named<Transform>("ReadyState", "ReadyPanel", "DefaultState", "FullPanelImage")?.gameObject;
        completedStateRoot ??= Named<Transform>("CompletedState", "SuccessState", "CompletePanel", "RewardPanel", "Compelete")?.gameObject;
        photoInfoRoot ??= Named<Transform>("Tool")?.gameObject;
        if (photoInfoRoot != null)
        {
            photoDateText ??= photoInfoRoot.transform.Find("Text (Rtx) (2)")?.GetComponent<RichText>();
            photoUserNameText ??= photoInfoRoot.transform.Find("Text (Rtx) (3)")?.GetComponent<RichText>();
        }
        if (completedStateRoot != null) completedSummaryRoot ??= completedStateRoot.transform.Find("Image (6)")?.gameObject;
        if (completedSummaryRoot != null) completedSummaryText ??= completedSummaryRoot.GetComponentInChildren<RichText>(true);
        titleRtxText ??= Named<RichText>("Title", "TitleText");
        titleLegacyText ??= Named<Text>("Title", "TitleText");
        spotNameText ??= Named<RichText>("ReadyState/Text (Rtx) (1)", "SpotName", "SpotNameText", "LocationName", "PlaceName");
        spotNameIcon ??= (readyStateRoot != null ? readyStateRoot.transform : spotNameText?.transform.parent)?.Find("Image")?.GetComponent<Image>();
        // Last resort for the name: the first text under the ready state that is neither the title
        // nor the fixed "打卡地点" label.
        if (spotNameText == null && readyStateRoot != null)
            spotNameText = readyStateRoot.GetComponentsInChildren<RichText>(true)
                .FirstOrDefault(t => t != titleRtxText && !(t.text ?? "").Contains("打卡地点", StringComparison.Ordinal));
        previewImage ??= Named<Image>("PreviewImage", "PhotoImage", "CenterImage", "CaptureImage", "FullPanelImage");
        previewRawImage ??= Named<RawImage>("PreviewRawImage", "PhotoRawImage");
        captureButton ??= Named<Button>("CaptureButton", "CenterButton", "PhotoButton", "MiddleButton");
        cancelButton ??= Named<Button>("CancelButton", "Cancel");
        completeButton ??= Named<Button>("CompleteButton", "ConfirmButton", "DoneButton");
        rewardToolTip ??= GetComponentInChildren<RewardToolTip>(true);
        // Takes the first button without another role, so cancel and complete have to be found
        // before this line.
        captureButton ??= GetComponentsInChildren<Button>(true).FirstOrDefault(b => b != cancelButton && b != completeButton && b != albumButton);
        // With no button left to use, the preview's own object gets one, the still image being
        // preferred over the live view.
        if (captureButton == null && (previewImage != null ? previewImage.gameObject : previewRawImage?.gameObject) is { } host)
            captureButton = host.GetComponent<Button>() ?? host.AddComponent<Button>();
    }

    void TakePlaceholderLooks()
    {
        if (placeholderLooksTaken) return;
        placeholderLooksTaken = true;
        // The preview's own picture is preferred, then the one on the shutter; ShowPlaceholder
        // puts it back whenever a photo is cleared.
        fallbackImageSprite ??= previewImage?.sprite ?? (captureButton?.targetGraphic as Image)?.sprite;
        completeButtonNormalSprite ??= (completeButton?.targetGraphic as Image)?.sprite;
    }

    T? Named<T>(params string[] names) where T : Component
    {
        // Earlier names win, and an object of the right name without the wanted component is
        // passed over for the next name.
        foreach (var name in names)
            if (transform.Find(name)?.GetComponent<T>() is { } found) return found;
        return null;
    }

    public void Show()
    {
        // The look is refreshed before the panel appears, so an old completed state does not flash
        // up. The camera is not started here; BeginCheckIn does that.
        isCompletedState = false;
        RefreshVisuals();
        SetVisible(true);
    }

    public void Hide() => SetVisible(false);

    /// <summary>
    /// When the root is the panel's own object, this also triggers OnEnable or OnDisable, and the
    /// latter stops the camera.
    /// </summary>
    public void SetVisible(bool visible) => (panelRoot != null ? panelRoot : gameObject).SetActive(visible);

    public void ShowReadyState() => SetCompletedState(false);

    public void ShowCompletedState() => SetCompletedState(true);

    public void SetCompletedState(bool completed)
    {
        isCompletedState = completed;
        RefreshVisuals();
    }

    /// <summary>The summary's number: none while there is no photo or the camera runs, else the pending one or the local count plus one.</summary>
    public void RefreshCapturedSummary()
    {
        // With a local count of 3 and nothing pending this gives 4. A pending number wins, so the
        // card does not jump by one if the local count rises after a successful check-in.
        int n = !HasPhoto || IsViewfinderActive || isViewfinderStarting ? 0 : pendingSummaryIndex >= 1 ? pendingSummaryIndex : CheckinProgress.Current + 1;
        ApplyCompletedSummary(n);
    }

    /// <summary>"打卡第 N 个地点，spot" with the completed look (which doubles as the preview card) shown for N ≥ 1.</summary>
    public void ApplyCompletedSummary(int n)
    {
        // Remembers the number for later refreshes. Zero hides the summary but leaves the pending
        // number alone; ClearPreview is what resets it.
        if (n >= 1) pendingSummaryIndex = n;
        var summary = completedSummaryRoot != null ? completedSummaryRoot : completedSummaryText?.gameObject;
        if (summary != null) summary.SetActive(n >= 1);
        // A number alone is enough to show this root, which lets it serve as the preview card
        // before anything is submitted.
        if (completedStateRoot != null) completedStateRoot.SetActive(n >= 1 || isCompletedState);
        // A template's own format gets the number as {0} and the spot as {1}; a blank one falls
        // back to the built-in text.
        if (n >= 1 && completedSummaryText != null)
            completedSummaryText.text = string.Format(string.IsNullOrWhiteSpace(completedSummaryFormat) ? "打卡第 {0} 个地点，{1}" : completedSummaryFormat, n, boundSpotName ?? "");
    }

    /// <summary>Usable with a photo and no submit under way; the disabled look comes from its picture, untinted.</summary>
    void RefreshCompleteButton()
    {
        if (completeButton == null) return;
        bool usable = HasPhoto && !isSubmitting;
        completeButton.interactable = usable;
        var colors = completeButton.colors;
        // The colours are a copy, so a change has to be assigned back, and that is done only when
        // the disabled tint is not yet white.
        if (colors.disabledColor != Color.white)
        {
            colors.disabledColor = Color.white;
            completeButton.colors = colors;
        }
        if (completeButton.targetGraphic is Image face)
        {
            var sprite = usable ? completeButtonNormalSprite : completeButtonDisabledSprite;
            // A missing picture for the new state leaves the current one in place instead of
            // blanking the button.
            if (sprite != null && face.sprite != sprite) face.sprite = sprite;
        }
    }
}
