using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>The framework's reward view: wraps the reward popup; it stays open while its content hides itself between requests.</summary>
public sealed class CommonRewardPopupUI : UIView
{
    /// <summary>The reward popup inside the template.</summary>
    public GlobalRewardPopupView? legacyView;

    protected override UIPresenter CreatePresenter() => new RewardPresenter();

    /// <summary>Over the pages only while its popup shows a reward.</summary>
    public override bool ShowsOverPages => legacyView is { } popup && popup.gameObject.activeSelf;

    public void Show(RewardPopupRequest? request) => legacyView!.Enqueue(request);
}
