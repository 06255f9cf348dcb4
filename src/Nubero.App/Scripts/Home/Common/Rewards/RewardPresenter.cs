using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>
/// Hands each request to the reward popup's queue and closes the view when the queue has run empty, so the
/// view does not keep counting as a framework view in front after the last reward.
/// </summary>
public sealed class RewardPresenter : UIPresenter
{
    GlobalRewardPopupView? popup;

    public override void OnInitialize()
    {
        popup = (View as CommonRewardPopupUI)?.LegacyView;
        if (popup != null) popup.QueueEmptied += CloseView;
    }

    public override void OnOpen(IUIArgs args)
    {
        var request = (args as RewardArgs)?.Request;
        (View as CommonRewardPopupUI)?.Show(request);
        // An empty request ends at once; with nothing queued the view has nothing to show.
        if (popup == null || (popup.CurrentRequest == null && popup.PendingCount == 0)) CloseView();
    }

    public override void Dispose()
    {
        if (popup != null) popup.QueueEmptied -= CloseView;
    }

    void CloseView()
    {
        if (UIService.IsOpen("CommonRewardPopupUI")) UIService.Close("CommonRewardPopupUI");
    }
}
