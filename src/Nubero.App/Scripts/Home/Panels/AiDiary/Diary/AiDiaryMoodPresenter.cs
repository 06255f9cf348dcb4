/*
 * Holds the popup's choice between taps and redraws the view after each change. OnInitialize
 * subscribes to the view's events, OnOpen resets the state from the arguments, and Dispose
 * unsubscribes. Only confirming reports a mood to the caller; cancelling just closes.
 */
using Nubero.UI;

/// <summary>The mood popup's logic: the current choice, which face shows, and the confirmed mood handed back.</summary>
public sealed class AiDiaryMoodPresenter : UIPresenter
{
    readonly AiDiaryMoodPopupView view;
    AiDiaryMoodLevel selectedMood;
    bool showMoodPicker = true;
    Action<AiDiaryMoodLevel>? onConfirmed;

    public AiDiaryMoodPresenter(AiDiaryMoodPopupView view) => this.view = view;

    public override void OnInitialize()
    {
        view.CancelClicked += HandleCancel;
        view.ConfirmClicked += HandleConfirm;
        view.PreviewClicked += HandlePreviewClicked;
        view.MoodClicked += HandleMoodClicked;
    }

    public override void OnOpen(IUIArgs args)
    {
        // Other arguments, or null, open the popup with no mood and no callback.
        if (args is AiDiaryMoodArgs mood)
        {
            selectedMood = mood.InitialMood;
            onConfirmed = mood.OnConfirmed;
        }
        else
        {
            selectedMood = AiDiaryMoodLevel.None;
            onConfirmed = null;
        }
        // Reset on each opening, so a preview left from an earlier one does not reappear.
        showMoodPicker = true;
        view.Render(selectedMood, showMoodPicker);
    }

    public override void Dispose()
    {
        view.CancelClicked -= HandleCancel;
        view.ConfirmClicked -= HandleConfirm;
        view.PreviewClicked -= HandlePreviewClicked;
        view.MoodClicked -= HandleMoodClicked;
    }

    void HandleMoodClicked(AiDiaryMoodLevel mood)
    {
        selectedMood = mood;
        showMoodPicker = false;
        view.Render(mood, false);
    }

    void HandlePreviewClicked()
    {
        showMoodPicker = true;
        view.Render(selectedMood, true);
    }

    void HandleConfirm()
    {
        // Confirming without a choice counts as Calm, so the callback never receives None.
        if (selectedMood == AiDiaryMoodLevel.None) selectedMood = AiDiaryMoodLevel.Calm;
        // Runs before the popup closes.
        onConfirmed?.Invoke(selectedMood);
        UIService.Close(AiDiaryMoodPopupView.UIName);
    }

    void HandleCancel() => UIService.Close(AiDiaryMoodPopupView.UIName);
}
