using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>Hands each request to the reward popup's queue. Nothing closes the view by name.</summary>
public sealed class RewardPresenter : UIPresenter
{
    public override void OnOpen(IUIArgs args) => (View as CommonRewardPopupUI)?.Show((args as RewardArgs)?.Request);
}
