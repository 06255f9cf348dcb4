using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>The request the framework's reward view shows.</summary>
public sealed class RewardArgs : IUIArgs
{
    public RewardArgs(RewardPopupRequest? request) => Request = request;

    public RewardPopupRequest? Request { get; }

    /// <summary>A request of task rewards: names as the rewards give them (or their codes), icons from the wallet.</summary>
    public static RewardPopupRequest CreateTaskRequest(IReadOnlyList<Reward?>? rewards, WalletBalancesResponse? balances, Action? onClosed)
    {
        var list = new List<RewardDisplayData>();
        if (rewards != null)
        {
            foreach (var r in rewards)
            {
                if (r == null) continue;
                list.Add(new RewardDisplayData(r.Code, r.DisplayName ?? r.Code, r.Amount, null, GlobalRewardPopupService.ResolveIconUrl(r.Code, balances)));
            }
        }
        return new RewardPopupRequest(list, onClosed);
    }
}
