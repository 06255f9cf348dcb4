/*
 * Turns received rewards into display entries and passes them as one request to whichever reward
 * popup can show it. ShowTaskRewards builds the entries, taking missing names and the icon
 * addresses from wallet items, and ends in Show, which picks the view. No state is kept here: the
 * scene's popup is looked up on each call, and that view does the queueing.
 */
using Nubero.CommonUI;
using Nubero.Engine.UI;

/// <summary>
/// Announces received rewards one request at a time: through the framework's reward view while a framework
/// view is in front and its template exists, otherwise on the scene's own reward popup. A request that cannot be
/// shown is dropped: its <see cref="RewardPopupRequest.OnClosed"/> does not run.
/// </summary>
public static class GlobalRewardPopupService
{
    public const string RewardPrefabPath = "Prefabs/GlobalRewardPopup";
    public const string RewardUiPrefabPath = "UI/CommonRewardPopupUI";

    public static void Show(RewardPopupRequest? request)
    {
        if (request == null) return;
        // Both conditions are needed: without the framework template, the request falls through to
        // the scene's popup even while the framework is in front.
        if (CommonUIBridge.UseNewUI && HasNewRewardUI())
        {
            CommonUIService.ShowRewards(request);
            return;
        }
        var view = GetOrCreateView();
        if (view == null)
        {
            Debug.LogError("[GlobalRewardPopup] 缺少奖励弹窗预制体或根画布，无法展示奖励。");
            return;
        }
        view.Enqueue(request);
    }

    public static bool HasNewRewardUI() => Resources.Load<GameObject>(RewardUiPrefabPath) != null;

    public static void ShowTaskRewards(IReadOnlyList<Reward?>? rewards, WalletBalancesResponse? balances = null, Action? onClosed = null)
    {
        var list = new List<RewardDisplayData>();
        if (rewards != null)
        {
            foreach (var r in rewards)
            {
                if (r == null) continue;
                list.Add(new RewardDisplayData(r.Code, ResolveDisplayName(r, balances), r.Amount, null, ResolveIconUrl(r.Code, balances)));
            }
        }
        // A null or empty reward list still produces a request. The scene's popup answers one
        // without entries by running onClosed at once and showing nothing, so a caller waiting for
        // it can go on.
        Show(new RewardPopupRequest(list, onClosed));
    }

    /// <summary>
    /// Takes the first non-blank of the reward's own name, the wallet item's name and the code. A
    /// reward "gem" with a blank name and a wallet item "GEM" named "Gems" gives "Gems"; without
    /// that item it gives "gem".
    /// </summary>
    public static string ResolveDisplayName(Reward? reward, WalletBalancesResponse? balances)
    {
        if (reward == null) return "";
        if (!string.IsNullOrWhiteSpace(reward.DisplayName)) return reward.DisplayName;
        var item = FindItem(balances, reward.Code, i => i.DisplayName);
        if (item != null) return item.DisplayName!;
        return reward.Code ?? "";
    }

    /// <summary>
    /// The balances passed in win over the cached ones; an empty string means that neither has an
    /// icon for the code.
    /// </summary>
    public static string ResolveIconUrl(string? code, WalletBalancesResponse? balances = null)
    {
        var item = FindItem(balances, code, i => i.IconUrl);
        if (item != null) return item.IconUrl!;
        var cachedBalances = TaskCurrencyClient.CachedWalletBalances;
        // Skips a second search when the caller passed the cached object itself.
        if (cachedBalances != null && !ReferenceEquals(cachedBalances, balances))
        {
            item = FindItem(cachedBalances, code, i => i.IconUrl);
            if (item != null) return item.IconUrl!;
        }
        return "";
    }

    static WalletBalanceItem? FindItem(WalletBalancesResponse? balances, string? code, Func<WalletBalanceItem, string?> field)
    {
        if (balances?.Items == null || code == null) return null;
        // An item counts only if the requested field is filled, so a matching item with a blank
        // field is passed over and a later one with the same code can be taken. Callers rely on
        // this when they treat the field as non-null.
        foreach (var i in balances.Items)
            if (i != null && string.Equals(i.CurrencyCode, code, StringComparison.OrdinalIgnoreCase) && !string.IsNullOrWhiteSpace(field(i))) return i;
        return null;
    }

    /// <summary>The scene's reward popup, made from its template under the scene's canvas when there is none.</summary>
    internal static GlobalRewardPopupView? GetOrCreateView()
    {
        // Inactive objects are included because the popup deactivates itself when its queue runs
        // out; otherwise a new copy would be made for the next reward.
        foreach (var v in EngineObject.FindObjectsOfType<GlobalRewardPopupView>(true))
            if (v.gameObject.scene.isLoaded) return v;
        var template = Resources.Load<GameObject>(RewardPrefabPath);
        if (template == null) return null;
        var canvas = PopupWindowService.SceneRootCanvas();
        // Checked before instantiating, so that no copy is left without a canvas to draw it.
        if (canvas == null) return null;
        var go = EngineObject.Instantiate(template, canvas.transform, false);
        go.name = "GlobalRewardPopup";
        // The view component has to sit on the template's root object; it is not searched for in
        // children.
        return go.GetComponent<GlobalRewardPopupView>();
    }
}
