using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>The framework's reward view: wraps the reward popup and closes once its queue has run empty.</summary>
public sealed class CommonRewardPopupUI : UIView
{
    public GlobalRewardPopupView? legacyView;

    protected override UIPresenter CreatePresenter() => new RewardPresenter();

    internal GlobalRewardPopupView? LegacyView => legacyView ??= GetComponentInChildren<GlobalRewardPopupView>(true);

    public void Show(RewardPopupRequest? request)
    {
        var popup = LegacyView;
        if (popup == null)
        {
            Debug.LogError("[CommonRewardPopupUI] GlobalRewardPopupView reference is not configured.");
            request?.Close();
            return;
        }
        popup.Enqueue(request);
    }
}
