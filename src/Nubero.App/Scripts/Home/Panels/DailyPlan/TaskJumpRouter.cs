/// <summary>
/// Where a task's "jump_target" leads: each screen registers the target it completes; a target nobody
/// registered (a screen not there yet) shows a tip instead. "warehouse" opens the owned props.
/// </summary>
public static class TaskJumpRouter
{
    static TaskJumpRouter() => EngineRuntime.OnReset(ResetState);

    public const string NotAvailableTip = "该功能即将开放，敬请期待";
    public const string Warehouse = "warehouse";

    static readonly Dictionary<string, Action> targets = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Raised with the tip when a jump cannot be made (the tips service shows it).</summary>
    public static event Action<string>? TipRequested;

    public static void Register(string target, Action open)
    {
        if (string.IsNullOrWhiteSpace(target) || open == null) return;
        targets[target.Trim()] = open;
    }

    public static void Unregister(string target)
    {
        if (!string.IsNullOrWhiteSpace(target)) targets.Remove(target.Trim());
    }

    /// <summary>Opens the screen of the target; false (with a tip) when there is none.</summary>
    public static bool Jump(string? target)
    {
        string key = target?.Trim() ?? "";
        Action? open = null;
        if (key.Length > 0 && !targets.TryGetValue(key, out open) && string.Equals(key, Warehouse, StringComparison.OrdinalIgnoreCase))
        {
            var manager = GameManager.Instance;
            if (manager != null && manager.favoritesUI != null) open = manager.OpenOwnedPropsUI;
        }
        if (open == null)
        {
            Debug.Log("[TaskJumpRouter] 跳转目标暂不可用: " + key);
            TipRequested?.Invoke(NotAvailableTip);
            return false;
        }
        try { open(); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
        return true;
    }

    internal static void ResetState()
    {
        targets.Clear();
        TipRequested = null;
    }
}
