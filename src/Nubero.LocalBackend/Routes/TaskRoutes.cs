/*
 * Turns app events into task progress and lets users collect the rewards once, keeping all of it
 * in SQL tables reached through the server's store. An event advances matching rows in
 * task_progress; points, finished-task counts and statuses are worked out from those rows on each
 * request and not stored. The three claim routes check what was reached and what was already
 * claimed, then go through Pay, which marks the claim and credits the wallet. The wallet methods
 * first create the user's opening balances, so they need a write callback even when they only
 * report a balance. Other routes can share AdvanceAll, Balance, Credit and Debit inside their own
 * transaction.
 */
using System.Text.Json.Nodes;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// Tasks and the wallet of each user: task events advance the day's and the newbie period's tasks, a completed
/// task, chest or stage pays into the wallet once. Daily progress is kept per server day, so it starts over
/// each day; the newbie period starts at a user's first task request.
/// </summary>
public sealed class TaskRoutes : IBackendRoutes
{
    /// <summary>A task; it advances on its own code and on each of <paramref name="AlsoOn"/> (every event the app reports advances one).</summary>
    sealed record TaskDef(string Code, string Title, string Description, int Target, int Points, string Jump, string Currency, int Amount, string[]? AlsoOn = null)
    {
        /// <summary>
        /// A task without extra codes has a null AlsoOn and matches its own code alone.
        /// VIEW_MAP_BUILDING, for example, advances OPEN_CITY_MAP, and the progress is stored under
        /// OPEN_CITY_MAP.
        /// </summary>
        public bool AdvancesOn(string eventCode) => Code == eventCode || (AlsoOn?.Contains(eventCode) ?? false);
    }
    /// <summary>
    /// Serves two ladders: Required means daily points for a chest, and finished newbie tasks for a
    /// stage.
    /// </summary>
    sealed record TierDef(int Tier, int Required, string Currency, int Amount);

    /// <summary>
    /// Code is also the key stored in task_progress, so renaming one leaves its existing progress
    /// behind. Codes must differ between this list and NewbieDefs, because a claim searches this
    /// one first. Targets must be at least 1: a target of 0 would count as reached with no row for
    /// the claim to mark.
    /// </summary>
    static readonly TaskDef[] DailyDefs =
    [
        new("OPEN_TASK_CENTER", "打开任务中心", "看看今天有哪些任务", 1, 10, "task_center", "HAPPY_COIN", 5),
        new("VIEW_AI_REPLY", "和角色聊聊天", "收到 3 次角色的回复", 3, 20, "chat", "HAPPY_COIN", 10),
        new("OPEN_SCHEDULE", "查看日程", "打开一次日程", 1, 10, "schedule", "HAPPY_COIN", 5),
        new("OPEN_GAME_CENTER", "逛逛游戏中心", "打开一次游戏中心", 1, 20, "game_center", "HAPPY_COIN", 10),
        new("OPEN_CITY_MAP", "看看城市地图", "打开一次城市地图", 1, 20, "city_map", "HAPPY_COIN", 10, ["VIEW_MAP_BUILDING", "VIEW_SPOT_DETAIL"]),
        new("OPEN_WAREHOUSE", "整理仓库", "打开一次仓库", 1, 10, "warehouse", "HAPPY_COIN", 5, ["VIEW_OWNED_PROP", "VIEW_LIMITED_GAME"]),
        new("OPEN_MESSAGE_LIST", "看看消息", "打开一次消息或聊天", 1, 10, "message_list", "HAPPY_COIN", 5,
            ["OPEN_GROUP_CHAT", "OPEN_FRIEND_CHAT", "OPEN_CHARACTER_CHAT", "VIEW_CHAT_HISTORY"]),
    ];

    /// <summary>
    /// The daily tasks add up to 100 points, so the last chest at 90 can still be reached with one
    /// 10-point task left undone. Lowering task points can put a chest out of reach.
    /// </summary>
    static readonly TierDef[] ChestDefs = [new(1, 30, "HAPPY_COIN", 20), new(2, 60, "HAPPY_COIN", 40), new(3, 90, "DIAMOND", 5)];

    /// <summary>
    /// These tasks carry 0 points because stages count finished tasks instead of adding points.
    /// </summary>
    static readonly TaskDef[] NewbieDefs =
    [
        new("ADD_SCHEDULE", "添加第一条日程", "让角色提醒你一件事", 1, 0, "schedule", "HAPPY_COIN", 20),
        new("OPEN_FRIEND_ENTRY", "去添加好友", "打开一次添加好友", 1, 0, "add_friend", "HAPPY_COIN", 20),
        new("MARRA_VISIT_ACCEPT", "接受 Marra 的好友申请", "和 Marra 成为好友", 1, 0, "friend_requests", "DIAMOND", 2),
        new("VIEW_CHARACTER_STATUS", "看看角色状态", "打开一次角色状态", 1, 0, "character_status", "HAPPY_COIN", 20),
        new("VIEW_NEW_REWARD", "领取一份奖励", "看一次获得奖励", 1, 0, "task_center", "HAPPY_COIN", 20),
    ];

    /// <summary>
    /// The last stage needs 4 of the 5 newbie tasks, so one may be skipped.
    /// </summary>
    static readonly TierDef[] StageDefs = [new(1, 1, "HAPPY_COIN", 30), new(2, 2, "DIAMOND", 3), new(3, 4, "DIAMOND", 10)];
    const int NewbieDays = 7;

    // The names the app itself gives the currencies.
    static readonly Dictionary<string, string> CurrencyNames = new() { [CoinCurrency] = CoinName, ["DIAMOND"] = "钻石" };

    /// <summary>What every reply calls the coins (tasks, games, the wallet, places and stories).</summary>
    internal const string CoinName = "幸福币";
    /// <summary>
    /// Every currency that can be paid needs an entry here, since these entries are what create
    /// wallet rows and Credit only updates existing ones. It needs a name in CurrencyNames too. The
    /// order here is also the order in which balances are listed.
    /// </summary>
    static readonly (string currency, int balance)[] StartingWallet = [("HAPPY_COIN", 100), ("DIAMOND", 10)];
    /// <summary>
    /// One fixed day key for newbie tasks and stages, so their rows carry on across days where the
    /// daily ones start over.
    /// </summary>
    const string NewbieDay = "";

    /// <summary>Progress per task and day (newbie tasks under day ""), claimed chests and stages, wallets, newbie periods.</summary>
    public static readonly StoreTables Tables = new("tasks",
    [
        StoreTables.Sql("""
            CREATE TABLE task_progress (
                uid INTEGER NOT NULL, code TEXT NOT NULL, day TEXT NOT NULL,
                progress INTEGER NOT NULL DEFAULT 0, claimed INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (uid, code, day));
            CREATE TABLE task_tier_claims (uid INTEGER NOT NULL, kind TEXT NOT NULL, tier INTEGER NOT NULL, day TEXT NOT NULL,
                PRIMARY KEY (uid, kind, tier, day));
            CREATE TABLE wallets (uid INTEGER NOT NULL, currency TEXT NOT NULL, balance INTEGER NOT NULL, PRIMARY KEY (uid, currency));
            CREATE TABLE newbie_periods (uid INTEGER PRIMARY KEY, started_at INTEGER NOT NULL);
            """),
        // A day's progress and claims without walking every earlier day of the user.
        StoreTables.Sql("""
            CREATE INDEX task_progress_by_day ON task_progress(uid, day);
            CREATE INDEX task_tier_claims_by_day ON task_tier_claims(uid, kind, day);
            """),
    ]);

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        var store = server.State.Store;

        routes.MapPost("/api/user/tasks/events", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            string code = ShellRouteHelpers.Text(await ShellRouteHelpers.ReadObjectAsync(ctx), "event_code");
            if (code.Length == 0) return ShellRouteHelpers.BadRequest("event_code 不能为空");
            // Runs as a write because one event may touch several rows. The reply's count is 0 for
            // a code no task knows, which is not treated as an error.
            int matched = store.Write(db => AdvanceAll(db, user.Uid, code));
            return ApiEnvelope.Ok(new { event_code = code, matched });
        });

        routes.MapGet("/api/user/tasks/daily", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            return store.Read(db =>
            {
                // Taken once, so the date, the progress and the chest claims in the reply describe
                // the same day even if midnight passes meanwhile.
                string day = Today();
                var progress = Progress(db, user.Uid, day);
                var chests = Claimed(db, user.Uid, "chest", day);
                return ApiEnvelope.Ok(new
                {
                    date = day,
                    points = DailyPoints(progress),
                    tasks = DailyDefs.Select(d => TaskRecord(d, progress, WarehouseRoutes.Origin(ctx))).ToArray(),
                    chests = ChestDefs.Select(c => new { tier = c.Tier, required_points = c.Required, claimed = chests.Contains(c.Tier), rewards = new[] { Reward(c.Currency, c.Amount, WarehouseRoutes.Origin(ctx)) } }).ToArray(),
                });
            });
        });

        routes.MapGet("/api/user/tasks/newbie", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            // A write although it is a GET, because NewbieStart may have to insert the start of
            // the period.
            return store.Write(db =>
            {
                var start = NewbieStart(db, user.Uid);
                var ends = start.AddDays(NewbieDays);
                var progress = Progress(db, user.Uid, NewbieDay);
                var stages = Claimed(db, user.Uid, "stage", NewbieDay);
                // day_index counts started days from 1: half a day in gives 0 + 1 = 1, and 6.9
                // days in gives 7. After ten days the clamp holds it at 7 while active is already
                // false.
                return ApiEnvelope.Ok(new
                {
                    active = BackendClock.UtcNow < ends,
                    day_index = Math.Clamp((int)(BackendClock.UtcNow - start).TotalDays + 1, 1, NewbieDays),
                    total_days = NewbieDays,
                    ends_at = ends.ToOffset(BackendState.ServerOffset).ToString("yyyy-MM-dd HH:mm:ss"),
                    completed_tasks = NewbieDone(progress),
                    tasks = NewbieDefs.Select(d => TaskRecord(d, progress, WarehouseRoutes.Origin(ctx))).ToArray(),
                    stages = StageDefs.Select(s => new { stage = s.Tier, required_tasks = s.Required, claimed = stages.Contains(s.Tier), rewards = new[] { Reward(s.Currency, s.Amount, WarehouseRoutes.Origin(ctx)) } }).ToArray(),
                });
            });
        });

        routes.MapPost("/api/user/tasks/claim", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            string code = ShellRouteHelpers.Text(await ShellRouteHelpers.ReadObjectAsync(ctx), "task_code");
            return store.Write(db =>
            {
                var def = DailyDefs.FirstOrDefault(d => d.Code == code);
                // The day key follows from the list the code was found in. A daily task is looked
                // up under today only, so one finished yesterday and left unclaimed no longer
                // pays.
                string day = def != null ? Today() : NewbieDay;
                def ??= NewbieDefs.FirstOrDefault(d => d.Code == code);
                if (def == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "任务不存在");
                // With no row yet this yields progress 0 and claimed false, which Pay then refuses
                // as not finished.
                var (progress, claimed) = Progress(db, user.Uid, day).GetValueOrDefault(code);
                // The update can rely on the row being there: Pay runs it only once progress has
                // reached a target of at least 1, and such progress exists only in a stored row.
                return Pay(WarehouseRoutes.Origin(ctx), db, user.Uid, claimed, progress >= def.Target,
                    () => db.Exec("UPDATE task_progress SET claimed = 1 WHERE uid = $1 AND code = $2 AND day = $3", user.Uid, code, day), def.Currency, def.Amount);
            });
        });

        routes.MapPost("/api/user/tasks/daily/chests/claim", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            int tier = ShellRouteHelpers.Int(await ShellRouteHelpers.ReadObjectAsync(ctx), "tier");
            return store.Write(db =>
            {
                string day = Today();
                var chest = ChestDefs.FirstOrDefault(c => c.Tier == tier);
                if (chest == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "宝箱不存在");
                // Both conditions are read in the same write that marks and pays. For example,
                // VIEW_AI_REPLY (20) and OPEN_SCHEDULE (10) make 30 points, enough for tier 1 but
                // not for tier 2 at 60. Claiming a chest spends no points, so each reached tier
                // can be claimed.
                return Pay(WarehouseRoutes.Origin(ctx), db, user.Uid, Claimed(db, user.Uid, "chest", day).Contains(tier), DailyPoints(Progress(db, user.Uid, day)) >= chest.Required,
                    () => MarkTier(db, user.Uid, "chest", tier, day), chest.Currency, chest.Amount);
            });
        });

        routes.MapPost("/api/user/tasks/newbie/stages/claim", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            int stage = ShellRouteHelpers.Int(await ShellRouteHelpers.ReadObjectAsync(ctx), "stage");
            return store.Write(db =>
            {
                var def = StageDefs.FirstOrDefault(s => s.Tier == stage);
                if (def == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "阶段不存在");
                // Counts finished newbie tasks whether or not their own rewards were claimed, so a
                // stage does not depend on claiming the tasks first.
                return Pay(WarehouseRoutes.Origin(ctx), db, user.Uid, Claimed(db, user.Uid, "stage", NewbieDay).Contains(stage), NewbieDone(Progress(db, user.Uid, NewbieDay)) >= def.Required,
                    () => MarkTier(db, user.Uid, "stage", stage, NewbieDay), def.Currency, def.Amount);
            });
        });

        routes.MapGet("/api/user/wallet/balances", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            // Needs a write because Wallet inserts the opening balances for a user who has none
            // yet.
            return store.Write(db => ApiEnvelope.Ok(Wallet(db, user.Uid, WarehouseRoutes.Origin(ctx))));
        });
    }

    /// <summary>
    /// The day turns at midnight China time, wherever the server runs. The invariant culture keeps
    /// the text identical under any host culture, which matters because it is compared as a key in
    /// the tables.
    /// </summary>
    static string Today() => BackendClock.ChinaNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Advances every daily and newbie task an event counts for, in the caller's transaction; the number advanced.</summary>
    internal static int AdvanceAll(StoreDb db, long uid, string eventCode)
        => Advance(db, uid, DailyDefs, eventCode, Today()) + Advance(db, uid, NewbieDefs, eventCode, NewbieDay);

    /// <summary>
    /// Creates or advances one row per matching task. The result counts matching tasks, including
    /// those already at their target.
    /// </summary>
    static int Advance(StoreDb db, long uid, TaskDef[] defs, string eventCode, string day)
    {
        int advanced = 0;
        foreach (var def in defs.Where(d => d.AdvancesOn(eventCode)))
        {
            // The first event inserts 1 and later ones add 1 up to the target: with a target of 3,
            // four events store 1, 2, 3, 3. The conflict branch leaves claimed alone, so further
            // events cannot reopen a paid task.
            db.Exec("""
                INSERT INTO task_progress(uid, code, day, progress) VALUES ($1, $2, $3, MIN($4, 1))
                ON CONFLICT(uid, code, day) DO UPDATE SET progress = MIN($4, progress + 1)
                """, uid, def.Code, day, def.Target);
            advanced++;
        }
        return advanced;
    }

    /// <summary>
    /// Maps task code to state for one user and day. Tasks without a row are absent, so readers use
    /// GetValueOrDefault and get 0 and false. The table's primary key rules out duplicate codes,
    /// which ToDictionary would reject.
    /// </summary>
    static Dictionary<string, (int progress, bool claimed)> Progress(StoreDb db, long uid, string day)
        => db.Query("SELECT code, progress, claimed FROM task_progress WHERE uid = $1 AND day = $2",
                r => (code: r.GetString(0), progress: r.GetInt32(1), claimed: r.GetInt64(2) != 0), uid, day)
            .ToDictionary(r => r.code, r => (r.progress, r.claimed));

    /// <summary>
    /// The kind keeps chests and stages apart, as both number their tiers 1 to 3 in the same table.
    /// </summary>
    static HashSet<int> Claimed(StoreDb db, long uid, string kind, string day)
        => db.Query("SELECT tier FROM task_tier_claims WHERE uid = $1 AND kind = $2 AND day = $3", r => r.GetInt32(0), uid, kind, day).ToHashSet();

    /// <summary>
    /// Marking a tier twice is silently ignored, so this cannot reveal a repeated claim; callers
    /// must check Claimed beforehand.
    /// </summary>
    static void MarkTier(StoreDb db, long uid, string kind, int tier, string day)
        => db.Exec("INSERT OR IGNORE INTO task_tier_claims(uid, kind, tier, day) VALUES ($1, $2, $3, $4)", uid, kind, tier, day);

    /// <summary>
    /// The first call fixes the start and later inserts are ignored, so the same moment is read
    /// back each time. The newbie list is the only caller, which makes opening that list the start
    /// of the period.
    /// </summary>
    static DateTimeOffset NewbieStart(StoreDb db, long uid)
    {
        db.Exec("INSERT OR IGNORE INTO newbie_periods(uid, started_at) VALUES ($1, $2)", uid, BackendClock.UtcNow.ToUnixTimeMilliseconds());
        return DateTimeOffset.FromUnixTimeMilliseconds(db.Scalar<long>("SELECT started_at FROM newbie_periods WHERE uid = $1", uid));
    }

    /// <summary>
    /// A task gives its points in full at its target and none before: 2 of 3 replies count 0.
    /// Claiming a task does not change its progress, so its points remain.
    /// </summary>
    static int DailyPoints(Dictionary<string, (int progress, bool claimed)> progress)
        => DailyDefs.Where(d => progress.GetValueOrDefault(d.Code).progress >= d.Target).Sum(d => d.Points);

    static int NewbieDone(Dictionary<string, (int progress, bool claimed)> progress)
        => NewbieDefs.Count(d => progress.GetValueOrDefault(d.Code).progress >= d.Target);

    static object TaskRecord(TaskDef d, Dictionary<string, (int progress, bool claimed)> all, string origin)
    {
        var (p, claimed) = all.GetValueOrDefault(d.Code);
        // Claimed is tested first because a claimed task still has its full progress and would
        // otherwise show as completed.
        string status = claimed ? "claimed" : p >= d.Target ? "completed" : "in_progress";
        return new
        {
            task_code = d.Code, title = d.Title, description = d.Description, progress = p, target = d.Target, points = d.Points,
            status, jump_target = d.Jump, rewards = new[] { Reward(d.Currency, d.Amount, origin) },
        };
    }

    static object Reward(string currency, int amount, string origin)
        => new { type = "currency", code = currency, amount, display_name = CurrencyNames[currency], icon_url = IconUrl(currency, origin) };

    /// <summary>The address of a currency's icon on this server.</summary>
    internal static string IconUrl(string currency, string origin)
        => WarehouseArt.Url(origin, currency == CoinCurrency ? "currency_coin.gif" : "currency_diamond.gif");

    /// <summary>
    /// Shared end of the three claim routes. The caller must work out alreadyClaimed and reached
    /// inside the same write callback, or they may be out of date when the money is paid. The error
    /// codes tell a repeated claim (4102) from an early one (4101), and a repeated claim is
    /// reported first.
    /// </summary>
    static IResult Pay(string origin, StoreDb db, long uid, bool alreadyClaimed, bool reached, Action markClaimed, string currency, int amount)
    {
        if (alreadyClaimed) return ShellRouteHelpers.BadRequest("奖励已领取", 4102);
        if (!reached) return ShellRouteHelpers.BadRequest("任务尚未完成", 4101);
        // The mark and the credit belong to one transaction, so that a reward is not paid without
        // its claim being recorded.
        markClaimed();
        Credit(db, uid, currency, amount);
        return ApiEnvelope.Ok(new { rewards = new[] { Reward(currency, amount, origin) }, wallet = Wallet(db, uid, origin) });
    }

    /// <summary>The user's balance of a currency; 0 for a currency the wallet does not hold.</summary>
    internal static long Balance(StoreDb db, long uid, string currency)
    {
        // Called only for its side effect of creating the opening rows, so a new user's coins read
        // as 100 and not 0. This is why Balance has to run in a write.
        Wallet(db, uid);
        return db.Scalar<long>("SELECT balance FROM wallets WHERE uid = $1 AND currency = $2", uid, currency);
    }

    /// <summary>The coins the places, stories and level-ups pay.</summary>
    internal const string CoinCurrency = "HAPPY_COIN";

    /// <summary>Pays into the wallet, in the caller's transaction (the one that records what earned it).</summary>
    internal static void Credit(StoreDb db, long uid, string currency, long amount)
    {
        // Zero and negative amounts are ignored, so taking money out has to go through Debit.
        if (amount <= 0) return;
        // The rows must exist before the update. Otherwise the update would match nothing and the
        // payment would be lost when the opening balance is inserted later.
        Wallet(db, uid);
        db.Exec("UPDATE wallets SET balance = balance + $3 WHERE uid = $1 AND currency = $2", uid, currency, amount);
    }

    /// <summary>Takes the amount from the wallet when it holds enough; false (and nothing taken) otherwise.</summary>
    internal static bool Debit(StoreDb db, long uid, string currency, long amount)
    {
        // A negative amount is refused because subtracting it would add money. Balance creates the
        // opening rows first, so a new user can spend 100 coins at once but not 101. An amount of
        // 0 succeeds.
        if (amount < 0 || Balance(db, uid, currency) < amount) return false;
        db.Exec("UPDATE wallets SET balance = balance - $3 WHERE uid = $1 AND currency = $2", uid, currency, amount);
        return true;
    }

    /// <summary>The user's balances; a new user's wallet starts with the opening amounts.</summary>
    internal static object Wallet(StoreDb db, long uid, string origin = "")
    {
        // Existing rows are ignored by the insert, so the opening amounts are granted once and a
        // balance spent down to 0 is not refilled.
        foreach (var (currency, balance) in StartingWallet)
            db.Exec("INSERT OR IGNORE INTO wallets(uid, currency, balance) VALUES ($1, $2, $3)", uid, currency, balance);
        // Sorted by place in StartingWallet, coins before diamonds, since the query itself
        // promises no order.
        var rows = db.Query("SELECT currency, balance FROM wallets WHERE uid = $1", r => (currency: r.GetString(0), balance: r.GetInt64(1)), uid)
            .OrderBy(r => Array.FindIndex(StartingWallet, w => w.currency == r.currency));
        return new
        {
            items = rows.Select(r => new { currency_code = r.currency, display_name = CurrencyNames[r.currency], icon_url = IconUrl(r.currency, origin), balance = r.balance }).ToArray(),
        };
    }
}
