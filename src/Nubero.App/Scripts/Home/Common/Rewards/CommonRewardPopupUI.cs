using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>The framework's reward view: wraps the reward popup; it stays open while its content hides itself between requests.</summary>
public sealed class CommonRewardPopupUI : UIView
{
    public GlobalRewardPopupView? legacyView;

    protected override UIPresenter CreatePresenter() => new RewardPresenter();

    internal GlobalRewardPopupView? LegacyView => legacyView ??= GetComponentInChildren<GlobalRewardPopupView>(true);

    /// <summary>Over the pages only while its popup shows a reward.</summary>
    public override bool ShowsOverPages => LegacyView is { } popup && popup.gameObject.activeSelf;

    public void Show(RewardPopupRequest? request)
    {
        var popup = LegacyView;
        if (popup == null)
        {
            Debug.LogError("[CommonRewardPopupUI] GlobalRewardPopupView reference is not configured.");
            return;
        }
        popup.Enqueue(request);
    }
}
