/*
 * Keeps a points row for each user and character, and turns points into levels through
 * GiftCatalog. AddPoints is the way in: it raises the total, and for each level crossed it stores
 * a notice and pays that level's coins. The notices route then lists what is unacknowledged until
 * the ack route marks it. Points creates a missing row on first sight, so whatever reads a level,
 * the summary included, needs a database handle that may write.
 */
namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The user's affinity with each companion character: GET "/api/affinity/summary" (level, points and the way to
/// the next level), GET "/api/affinity/notices" (level-ups not yet acknowledged, oldest first) and POST
/// "/api/affinity/notices/ack" (ids). Gifts add the points (see <see cref="GiftRoutes"/>).
/// </summary>
public sealed class AffinityRoutes : IBackendRoutes
{
    /// <summary>
    /// The primary key on user and character is what lets Points insert blindly and still keep a
    /// single row for each pair.
    /// </summary>
    public static readonly StoreTables Tables = new("affinity",
    [
        StoreTables.Sql("""
            CREATE TABLE affinity_points (uid INTEGER NOT NULL, character_id INTEGER NOT NULL, points INTEGER NOT NULL, PRIMARY KEY (uid, character_id));
            CREATE TABLE affinity_notices (id INTEGER PRIMARY KEY, uid INTEGER NOT NULL, character_id INTEGER NOT NULL,
                level_from INTEGER NOT NULL, level INTEGER NOT NULL, acked INTEGER NOT NULL DEFAULT 0);
            """),
        // The notices not yet seen, read at every home visit.
        StoreTables.Sql("CREATE INDEX affinity_notices_unacked ON affinity_notices(uid, acked)"),
    ]);

    /// <summary>
    /// The total after the cap, with the levels before and after the addition; After is greater
    /// than Before exactly when notices were queued.
    /// </summary>
    public readonly record struct Change(long Total, int Before, int After);

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        var store = server.State.Store;

        routes.MapGet("/api/affinity/summary", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            // A write although the route only reports: Points may have to insert the starting row
            // of a character the user has not met yet.
            return store.Write(db => ApiEnvelope.Ok(new
            {
                characters = server.State.Characters.Select(c =>
                {
                    long points = Points(db, user.Uid, c.Id);
                    int level = GiftCatalog.LevelOf(points);
                    int next = GiftCatalog.NextThreshold(level);
                    // A next threshold of zero or less means there is no further level, and
                    // next_level is then null. Otherwise points_to_go is the distance left, e.g.
                    // threshold 100 with 70 points gives 30, and it is held at zero or above.
                    return new
                    {
                        character_id = c.Id, level, points, level_name = GiftCatalog.LevelName(level),
                        next_level = next > 0 ? new { level = level + 1, threshold_points = next, points_to_go = Math.Max(0, next - points) } : null,
                    };
                }).ToArray(),
            }));
        });

        routes.MapGet("/api/affinity/notices", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            string origin = WarehouseRoutes.Origin(ctx);
            // A plain read is enough here, since notices are only listed; they stay unacknowledged
            // until the client posts their ids, so a lost reply loses nothing.
            return store.Read(db => ApiEnvelope.Ok(new
            {
                items = db.Query("SELECT id, character_id, level_from, level FROM affinity_notices WHERE uid = $1 AND acked = 0 ORDER BY id",
                    r => Notice(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), origin), user.Uid).ToArray(),
            }));
        });

        routes.MapPost("/api/affinity/notices/ack", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            // A missing body or an "ids" that is no array counts as an empty list. Entries that
            // are not whole numbers become 0 and are dropped with the negative ones, so [5, "x",
            // -2] leaves just 5.
            var ids = (body?["ids"] as System.Text.Json.Nodes.JsonArray ?? [])
                .Select(n => n is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out long id) ? id : 0).Where(id => id > 0).ToArray();
            // The uid condition keeps a user from acknowledging another user's notices. A repeated
            // id matches nothing the second time because acked is already 1.
            int acked = store.Write(db => ids.Sum(id => db.Exec("UPDATE affinity_notices SET acked = 1 WHERE id = $1 AND uid = $2 AND acked = 0", id, user.Uid)));
            return ApiEnvelope.Ok(new { acked });
        });
    }

    /// <summary>The level of a character for the user (other pages read it as the companion's level).</summary>
    public static int LevelOf(StoreDb db, long uid, long characterId) => GiftCatalog.LevelOf(Points(db, uid, characterId));

    /// <summary>
    /// The current points, after making sure the row exists. Callers must be inside a store write,
    /// and that goes for LevelOf too.
    /// </summary>
    static long Points(StoreDb db, long uid, long characterId)
    {
        // Only a missing row gets the starting points; an existing one is left alone by the ignore
        // clause, so earned points are not reset.
        db.Exec("INSERT OR IGNORE INTO affinity_points(uid, character_id, points) VALUES ($1, $2, $3)", uid, characterId, GiftCatalog.StartingPoints(characterId));
        return db.Scalar<long>("SELECT points FROM affinity_points WHERE uid = $1 AND character_id = $2", uid, characterId);
    }

    /// <summary>Adds points (capped at a 32-bit total) and queues one notice for each level crossed.</summary>
    internal static Change AddPoints(StoreDb db, long uid, long characterId, long added)
    {
        long before = Points(db, uid, characterId);
        // A negative addition counts as zero, so points do not fall here, and the total stops at
        // 2147483647.
        long total = Math.Min(int.MaxValue, before + Math.Max(0, added));
        db.Exec("UPDATE affinity_points SET points = $3 WHERE uid = $1 AND character_id = $2", uid, characterId, total);
        int from = GiftCatalog.LevelOf(before), to = GiftCatalog.LevelOf(total);
        // Goes level by level so that a big gift skips no reward: from level 2 to 4 it queues 2 to
        // 3 and 3 to 4, and pays 60 + 80 = 140 coins. With no level crossed the loop does not run.
        for (int level = from + 1; level <= to; level++)
        {
            // Notice, coins and new points go through the same handle, so the caller's one write
            // covers them together.
            db.Exec("INSERT INTO affinity_notices(id, uid, character_id, level_from, level) VALUES ($1, $2, $3, $4, $5)",
                db.NextId("affinity_notice"), uid, characterId, level - 1, level);
            // The notice announces its reward; it is paid here, with the points that crossed the level.
            TaskRoutes.Credit(db, uid, TaskRoutes.CoinCurrency, LevelReward(level));
        }
        return new Change(total, from, to);
    }

    /// <summary>The coins reaching a level pays.</summary>
    internal static int LevelReward(int level) => 20 * level;

    /// <summary>
    /// Character 2 has its own name here; every other id is shown as Tuvel, so a further character
    /// needs a case of its own.
    /// </summary>
    internal static string UpgradeCopy(long characterId, int level) =>
        (characterId == 2 ? "Marra" : "Tuvel") + "和你的关系变成了「" + GiftCatalog.LevelName(level) + "」";

    /// <summary>
    /// Only the levels are stored; names, reward and unlocks are worked out at reading time.
    /// Changing LevelReward therefore changes what old unread notices announce, but not the coins
    /// already paid for them.
    /// </summary>
    static object Notice(long id, long characterId, int from, int level, string origin) => new
    {
        id, character_id = characterId, level_from = from, level_from_name = GiftCatalog.LevelName(from), level,
        level_name = GiftCatalog.LevelName(level), upgrade_copy = UpgradeCopy(characterId, level),
        rewards = new[] { new { type = "currency", code = TaskRoutes.CoinCurrency, amount = LevelReward(level), name = TaskRoutes.CoinName, icon = TaskRoutes.IconUrl(TaskRoutes.CoinCurrency, origin) } },
        unlock_module_items = GiftCatalog.Unlocks(level).Select(u => new { key = u.key, name = u.name }).ToArray(),
    };
}
