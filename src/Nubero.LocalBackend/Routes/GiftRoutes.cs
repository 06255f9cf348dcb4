/*
 * Sells gifts into a user's stock and passes them on to characters, with gift_owned as the count
 * both sides share. Exchange debits the wallet through TaskRoutes and raises the count;
 * send-from-warehouse lowers it, adds affinity through AffinityRoutes and writes a card and a
 * reply into the chat. Each keeps its check of balance or stock and the changes that depend on it
 * inside one store.Write. GrantLoginReward adds a gift to the same stock outside the routes, and
 * the store listing reads the counts back.
 */
using System.Text.Json.Nodes;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The gift store and the user's gifts: GET "/api/gifts/store" (the catalogue with what the user owns),
/// POST "/api/gifts/exchange" (buys units into the warehouse from the wallet the tasks pay into; 1409 when the
/// balance is short, 1404 for an unknown gift) and POST "/api/gifts/send-from-warehouse" (gives owned units
/// to a character, adds affinity and queues a level-up notice for every level crossed).
/// </summary>
public sealed class GiftRoutes : IBackendRoutes
{
    /// <summary>
    /// Limits one request, not the stock: repeated exchanges can take the count past it.
    /// </summary>
    public const int MaxQuantity = 999;
    /// <summary>The demo phone whose sign-in brings reward props of every type.</summary>
    public const string RewardPhone = "13800000001";

    /// <summary>The reward props of a sign-in with <see cref="RewardPhone"/>, in the order they are revealed.</summary>
    public static object[] RewardProps(string origin) =>
    [
        Prop(101, "GIFT_FLOWERS", "小花束", "ITEM", WarehouseArt.Url(origin, "gift_flowers.gif"), ""),
        Prop(9101, "POSTCARD_HEART", "心动明信片", "POSTCARD", origin + PostcardArt.FilesPath + PostcardArt.ZipName, ""),
        Prop(9201, "SKIN_SCARF", "暖暖围巾", "SKIN", WarehouseArt.Url(origin, "skin_scarf.gif"), ""),
        Prop(9301, "GAME_BUBBLE", "接泡泡", "MINIGAME", WarehouseArt.Url(origin, "game_bubble.gif"), ""),
        Prop(9001, "Ublomar1", "初来乍到", "BADGE", origin + WarehouseCatalog.VideosPath + "badge_marra.mp4", WarehouseArt.Url(origin, "badge_ublomar.gif")),
    ];

    /// <summary>
    /// The login reward of the reward number's account: announced and paid (its gift into the user's gifts) in one
    /// transaction at the account's first sign-in, never again for that account; later sign-ins bring none.
    /// </summary>
    public static object[]? GrantLoginReward(LocalBackendServer server, long uid, string origin) => server.State.Store.Write(db =>
    {
        // The primary key on uid decides: the insert changes no row when the account has had its
        // reward, and the 0 ends the call before a second gift is added.
        if (db.Exec("INSERT OR IGNORE INTO login_rewards(uid) VALUES ($1)", uid) == 0) return null;
        // This is the one prop booked into gift_owned; its id has to match the first one in
        // RewardProps, or the user is shown one gift and given another.
        AddOwned(db, uid, LoginRewardGiftId, 1);
        return RewardProps(origin);
    });

    /// <summary>The gift among the login reward's props (the others are the warehouse's own).</summary>
    const long LoginRewardGiftId = 101;

    static object Prop(long id, string code, string name, string type, string asset, string icon) =>
        new { prop_id = id, prop_code = code, prop_name = name, type_code = type, asset_url = asset, icon, resource_url = "" };

    /// <summary>
    /// The two-column key allows one count per user and gift, and AddOwned's ON CONFLICT(uid,
    /// prop_id) fails without it.
    /// </summary>
    public static readonly StoreTables Tables = new("gifts",
    [
        StoreTables.Sql("""
            CREATE TABLE gift_owned (uid INTEGER NOT NULL, prop_id INTEGER NOT NULL, quantity INTEGER NOT NULL, PRIMARY KEY (uid, prop_id));
            """),
        StoreTables.Sql("CREATE TABLE login_rewards (uid INTEGER PRIMARY KEY)"),
    ]);

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        var store = server.State.Store;

        // Needs no session, and serves the single name that RewardProps puts in the postcard's
        // asset_url; other names get a 404.
        routes.MapGet(PostcardArt.FilesPath + "{file}", (string file) =>
            file == PostcardArt.ZipName ? Results.Bytes(PostcardArt.Zip(), "application/zip")
                : ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "明信片不存在"));

        routes.MapGet("/api/gifts/store", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            string origin = WarehouseRoutes.Origin(ctx);
            // The ToArray calls matter: Select is lazy, and without them Owned would run when the
            // reply is serialised, after Read has returned. A series needs at least one gift, as
            // its cover is the first gift's icon.
            return store.Read(db => ApiEnvelope.Ok(new
            {
                series = GiftCatalog.All.Select(s => new
                {
                    series_id = s.Id, series_code = s.Code, name = s.Name, description = s.Description,
                    cover_url = WarehouseArt.Url(origin, s.Gifts[0].Icon),
                    gifts = s.Gifts.Select(g => Record(g, s.Name, origin, Owned(db, user.Uid, g.PropId))).ToArray(),
                }).ToArray(),
            }));
        });

        routes.MapPost("/api/gifts/exchange", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            var gift = GiftCatalog.Find(Long(body, "prop_id"));
            if (gift == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 1404, "礼物不存在或已下架");
            int quantity = ShellRouteHelpers.Int(body, "quantity");
            if (quantity < 1 || quantity > MaxQuantity) return ShellRouteHelpers.BadRequest("数量需在 1 到 999 之间");
            return store.Write(db =>
            {
                // Widened before the multiplication, so that a high price times 999 can't overflow
                // an int.
                long cost = (long)gift.Price * quantity;
                // Debit comes first and its false ends the exchange, so units are added only once
                // they are paid for.
                if (!TaskRoutes.Debit(db, user.Uid, gift.Currency, cost))
                    return ApiEnvelope.Error(StatusCodes.Status409Conflict, 1409, "余额不足");
                int owned = AddOwned(db, user.Uid, gift.PropId, quantity);
                return ApiEnvelope.Ok(new
                {
                    order_id = db.NextId("gift_order"),
                    payment = new { currency_code = gift.Currency, amount = cost, balance_after = TaskRoutes.Balance(db, user.Uid, gift.Currency) },
                    user_reward_id = db.NextId("gift_reward"),
                    quantity,
                    owned_quantity = owned,
                });
            });
        });

        routes.MapPost("/api/gifts/send-from-warehouse", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            var gift = GiftCatalog.Find(Long(body, "prop_id"));
            if (gift == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 1404, "礼物不存在或已下架");
            long characterId = Long(body, "character_id");
            if (!gift.Characters.Contains(characterId)) return ShellRouteHelpers.BadRequest("该角色暂不可收礼", 1001);
            int quantity = ShellRouteHelpers.Int(body, "quantity");
            if (quantity < 1 || quantity > MaxQuantity) return ShellRouteHelpers.BadRequest("数量需在 1 到 999 之间");
            return store.Write(db =>
            {
                int owned = Owned(db, user.Uid, gift.PropId);
                // This check has to stay ahead of AddOwned, which stops at zero instead of
                // failing: with 3 owned, sending 5 would otherwise leave 0 and still earn points
                // for 5.
                if (owned < quantity) return ApiEnvelope.Error(StatusCodes.Status409Conflict, 1409, "仓库数量不足");
                int remaining = AddOwned(db, user.Uid, gift.PropId, -quantity);
                int added = gift.Points * quantity;
                // The result holds the level before and after and the new total. The reply
                // compares the two levels for upgraded and fills upgrade_copy only when the level
                // rose, with the text of the level reached.
                var change = AffinityRoutes.AddPoints(db, user.Uid, characterId, added);
                // The gift stays in the companion chat's history as the user's card.
                BackendState.AddChatCard(db, user.Uid, characterId, "user", "gift_card", new JsonObject
                {
                    ["kind"] = "gift", ["prop_id"] = gift.PropId, ["name"] = gift.Name, ["icon"] = WarehouseArt.Url("", gift.Icon),
                    ["quantity"] = quantity, ["affinity_points"] = added,
                });
                // The character's answer stays after the card, as a reply in the same chat.
                string feedback = GiftCatalog.FeedbackText(characterId, gift.Name, quantity);
                // The same text is stored in the chat and returned as feedback_text, so the reply
                // and the history agree.
                BackendState.AddChatReply(db, user.Uid, characterId, feedback);
                // Sending costs nothing, so amount is 0 and balance_after is merely read.
                return ApiEnvelope.Ok(new
                {
                    order_id = db.NextId("gift_order"),
                    payment = new { currency_code = gift.Currency, amount = 0, balance_after = TaskRoutes.Balance(db, user.Uid, gift.Currency) },
                    consumed = new { quantity, remaining },
                    affinity = new
                    {
                        character_id = characterId, points_added = added, total_points = change.Total,
                        level_before = change.Before, level_after = change.After, upgraded = change.After > change.Before,
                        level_before_name = GiftCatalog.LevelName(change.Before), level_after_name = GiftCatalog.LevelName(change.After),
                        upgrade_copy = change.After > change.Before ? AffinityRoutes.UpgradeCopy(characterId, change.After) : "",
                    },
                    feedback_text = feedback,
                });
            });
        });
    }

    /// <summary>
    /// One Points value serves for the gift and for each of its characters, and both icon sizes use
    /// the same picture.
    /// </summary>
    static object Record(GiftCatalog.Gift g, string seriesName, string origin, int owned) => new
    {
        prop_id = g.PropId, prop_code = g.Code, series_name = seriesName, name = g.Name, level = g.Level, desc = g.Description,
        icon = WarehouseArt.Url(origin, g.Icon), big_icon = WarehouseArt.Url(origin, g.Icon),
        currency_code = g.Currency, price = g.Price, owned_quantity = owned, affinity_points = g.Points,
        characters = g.Characters.Select(c => new { character_id = c, affinity_points = g.Points }).ToArray(),
    };

    /// <summary>
    /// Yields 0 for a null body, a missing key or a value that isn't a whole JSON number, such as
    /// "101" in quotes or 1.5.
    /// </summary>
    static long Long(JsonObject? body, string key) =>
        body?[key] is JsonValue v && v.TryGetValue(out long n) ? n : 0;

    /// <summary>
    /// A gift the user never had has no row; the callers count on 0 coming back then.
    /// </summary>
    static int Owned(StoreDb db, long uid, long propId) =>
        (int)db.Scalar<long>("SELECT quantity FROM gift_owned WHERE uid = $1 AND prop_id = $2", uid, propId);

    /// <summary>
    /// Adds delta, which may be negative, and returns the count after it. A new row starts at delta
    /// or 0, whichever is greater, and an existing one stops at zero: 3 with -2 leaves 1, 3 with -5
    /// leaves 0. A row that reaches 0 stays in the table.
    /// </summary>
    static int AddOwned(StoreDb db, long uid, long propId, int delta)
    {
        db.Exec("""
            INSERT INTO gift_owned(uid, prop_id, quantity) VALUES ($1, $2, MAX($3, 0))
            ON CONFLICT(uid, prop_id) DO UPDATE SET quantity = MAX(0, quantity + $3)
            """, uid, propId, delta);
        return Owned(db, uid, propId);
    }
}
