using System.Text.Json.Nodes;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// Tasks and the wallet of the demo user: task events advance the day's and the newbie period's tasks, a
/// completed task, chest or stage pays into the wallet once. Daily progress starts over each server day.
/// </summary>
public sealed class TaskRoutes : IBackendRoutes
{
    sealed record TaskDef(string Code, string Title, string Description, int Target, int Points, string Jump, string Currency, int Amount);
    sealed record TierDef(int Tier, int Required, string Currency, int Amount);

    static readonly TaskDef[] DailyDefs =
    [
        new("OPEN_TASK_CENTER", "打开任务中心", "看看今天有哪些任务", 1, 10, "task_center", "HAPPY_COIN", 5),
        new("VIEW_AI_REPLY", "和角色聊聊天", "收到 3 次角色的回复", 3, 20, "chat", "HAPPY_COIN", 10),
        new("OPEN_SCHEDULE", "查看日程", "打开一次日程", 1, 10, "schedule", "HAPPY_COIN", 5),
        new("OPEN_GAME_CENTER", "逛逛游戏中心", "打开一次游戏中心", 1, 20, "game_center", "HAPPY_COIN", 10),
        new("OPEN_CITY_MAP", "看看城市地图", "打开一次城市地图", 1, 20, "city_map", "HAPPY_COIN", 10),
        new("OPEN_WAREHOUSE", "整理仓库", "打开一次仓库", 1, 10, "warehouse", "HAPPY_COIN", 5),
    ];

    static readonly TierDef[] ChestDefs = [new(1, 30, "HAPPY_COIN", 20), new(2, 60, "HAPPY_COIN", 40), new(3, 90, "DIAMOND", 5)];

    static readonly TaskDef[] NewbieDefs =
    [
        new("ADD_SCHEDULE", "添加第一条日程", "让角色提醒你一件事", 1, 0, "schedule", "HAPPY_COIN", 20),
        new("OPEN_FRIEND_ENTRY", "去添加好友", "打开一次添加好友", 1, 0, "add_friend", "HAPPY_COIN", 20),
        new("MARRA_VISIT_ACCEPT", "接受 Marra 的好友申请", "和 Marra 成为好友", 1, 0, "friend_requests", "DIAMOND", 2),
        new("VIEW_CHARACTER_STATUS", "看看角色状态", "打开一次角色状态", 1, 0, "character_status", "HAPPY_COIN", 20),
    ];

    static readonly TierDef[] StageDefs = [new(1, 1, "HAPPY_COIN", 30), new(2, 2, "DIAMOND", 3), new(3, 4, "DIAMOND", 10)];
    const int NewbieDays = 7;

    static readonly Dictionary<string, string> CurrencyNames = new() { ["HAPPY_COIN"] = "开心币", ["DIAMOND"] = "钻石" };

    readonly object gate = new();
    readonly Dictionary<string, int> daily = new();
    readonly HashSet<string> dailyClaimed = new();
    readonly HashSet<int> chestsClaimed = new();
    readonly Dictionary<string, int> newbie = new();
    readonly HashSet<string> newbieClaimed = new();
    readonly HashSet<int> stagesClaimed = new();
    readonly Dictionary<string, int> wallet = new() { ["HAPPY_COIN"] = 100, ["DIAMOND"] = 10 };
    readonly DateTimeOffset newbieStart = DateTimeOffset.UtcNow;
    string day = "";

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapPost("/api/user/tasks/events", async (HttpContext ctx) =>
        {
            if (ShellRouteHelpers.User(ctx, server, out var failure) == null) return failure!;
            string code = ShellRouteHelpers.Text(await ShellRouteHelpers.ReadObjectAsync(ctx), "event_code");
            if (code.Length == 0) return ShellRouteHelpers.BadRequest("event_code 不能为空");
            lock (gate)
            {
                RollDay();
                int matched = Advance(DailyDefs, daily, code) + Advance(NewbieDefs, newbie, code);
                return ApiEnvelope.Ok(new { event_code = code, matched });
            }
        });

        routes.MapGet("/api/user/tasks/daily", (HttpContext ctx) =>
        {
            if (ShellRouteHelpers.User(ctx, server, out var failure) == null) return failure!;
            lock (gate)
            {
                RollDay();
                return ApiEnvelope.Ok(new
                {
                    date = day,
                    points = DailyPoints(),
                    tasks = DailyDefs.Select(d => TaskRecord(d, daily, dailyClaimed)).ToArray(),
                    chests = ChestDefs.Select(c => new { tier = c.Tier, required_points = c.Required, claimed = chestsClaimed.Contains(c.Tier), rewards = new[] { Reward(c.Currency, c.Amount) } }).ToArray(),
                });
            }
        });

        routes.MapGet("/api/user/tasks/newbie", (HttpContext ctx) =>
        {
            if (ShellRouteHelpers.User(ctx, server, out var failure) == null) return failure!;
            lock (gate)
            {
                var ends = newbieStart.AddDays(NewbieDays);
                return ApiEnvelope.Ok(new
                {
                    active = DateTimeOffset.UtcNow < ends,
                    day_index = Math.Clamp((int)(DateTimeOffset.UtcNow - newbieStart).TotalDays + 1, 1, NewbieDays),
                    total_days = NewbieDays,
                    ends_at = ends.ToOffset(BackendState.ServerOffset).ToString("yyyy-MM-dd HH:mm:ss"),
                    completed_tasks = NewbieDone(),
                    tasks = NewbieDefs.Select(d => TaskRecord(d, newbie, newbieClaimed)).ToArray(),
                    stages = StageDefs.Select(s => new { stage = s.Tier, required_tasks = s.Required, claimed = stagesClaimed.Contains(s.Tier), rewards = new[] { Reward(s.Currency, s.Amount) } }).ToArray(),
                });
            }
        });

        routes.MapPost("/api/user/tasks/claim", async (HttpContext ctx) =>
        {
            if (ShellRouteHelpers.User(ctx, server, out var failure) == null) return failure!;
            string code = ShellRouteHelpers.Text(await ShellRouteHelpers.ReadObjectAsync(ctx), "task_code");
            lock (gate)
            {
                RollDay();
                var def = DailyDefs.FirstOrDefault(d => d.Code == code);
                var (progress, claimed) = def != null ? (daily, dailyClaimed) : (newbie, newbieClaimed);
                def ??= NewbieDefs.FirstOrDefault(d => d.Code == code);
                if (def == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "任务不存在");
                return Pay(claimed.Contains(code), progress.GetValueOrDefault(code) >= def.Target, () => claimed.Add(code), def.Currency, def.Amount);
            }
        });

        routes.MapPost("/api/user/tasks/daily/chests/claim", async (HttpContext ctx) =>
        {
            if (ShellRouteHelpers.User(ctx, server, out var failure) == null) return failure!;
            int tier = ShellRouteHelpers.Int(await ShellRouteHelpers.ReadObjectAsync(ctx), "tier");
            lock (gate)
            {
                RollDay();
                var chest = ChestDefs.FirstOrDefault(c => c.Tier == tier);
                if (chest == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "宝箱不存在");
                return Pay(chestsClaimed.Contains(tier), DailyPoints() >= chest.Required, () => chestsClaimed.Add(tier), chest.Currency, chest.Amount);
            }
        });

        routes.MapPost("/api/user/tasks/newbie/stages/claim", async (HttpContext ctx) =>
        {
            if (ShellRouteHelpers.User(ctx, server, out var failure) == null) return failure!;
            int stage = ShellRouteHelpers.Int(await ShellRouteHelpers.ReadObjectAsync(ctx), "stage");
            lock (gate)
            {
                var def = StageDefs.FirstOrDefault(s => s.Tier == stage);
                if (def == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "阶段不存在");
                return Pay(stagesClaimed.Contains(stage), NewbieDone() >= def.Required, () => stagesClaimed.Add(stage), def.Currency, def.Amount);
            }
        });

        routes.MapGet("/api/user/wallet/balances", (HttpContext ctx) =>
        {
            if (ShellRouteHelpers.User(ctx, server, out var failure) == null) return failure!;
            lock (gate) return ApiEnvelope.Ok(Wallet());
        });
    }

    void RollDay()
    {
        string today = DateTimeOffset.UtcNow.ToOffset(BackendState.ServerOffset).ToString("yyyy-MM-dd");
        if (today == day) return;
        day = today;
        daily.Clear();
        dailyClaimed.Clear();
        chestsClaimed.Clear();
    }

    static int Advance(TaskDef[] defs, Dictionary<string, int> progress, string code)
    {
        var def = defs.FirstOrDefault(d => d.Code == code);
        if (def == null) return 0;
        progress[code] = Math.Min(def.Target, progress.GetValueOrDefault(code) + 1);
        return 1;
    }

    int DailyPoints() => DailyDefs.Where(d => daily.GetValueOrDefault(d.Code) >= d.Target).Sum(d => d.Points);

    int NewbieDone() => NewbieDefs.Count(d => newbie.GetValueOrDefault(d.Code) >= d.Target);

    static object TaskRecord(TaskDef d, Dictionary<string, int> progress, HashSet<string> claimed)
    {
        int p = progress.GetValueOrDefault(d.Code);
        string status = claimed.Contains(d.Code) ? "claimed" : p >= d.Target ? "completed" : "in_progress";
        return new
        {
            task_code = d.Code, title = d.Title, description = d.Description, progress = p, target = d.Target, points = d.Points,
            status, jump_target = d.Jump, rewards = new[] { Reward(d.Currency, d.Amount) },
        };
    }

    static object Reward(string currency, int amount) => new { type = "currency", code = currency, amount, display_name = CurrencyNames[currency], icon_url = "" };

    IResult Pay(bool alreadyClaimed, bool reached, Action markClaimed, string currency, int amount)
    {
        if (alreadyClaimed) return ShellRouteHelpers.BadRequest("奖励已领取", 4102);
        if (!reached) return ShellRouteHelpers.BadRequest("任务尚未完成", 4101);
        markClaimed();
        wallet[currency] = wallet.GetValueOrDefault(currency) + amount;
        return ApiEnvelope.Ok(new { rewards = new[] { Reward(currency, amount) }, wallet = Wallet() });
    }

    object Wallet() => new
    {
        items = wallet.Select(kv => new { currency_code = kv.Key, display_name = CurrencyNames[kv.Key], icon_url = "", balance = kv.Value }).ToArray(),
    };
}
