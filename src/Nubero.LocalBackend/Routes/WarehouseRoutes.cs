/*
 * Answers warehouse requests from the fixed WarehouseCatalog and WarehouseArt data, so the
 * signed-in user decides only whether a reply is given, not what it holds. The list and detail
 * routes build absolute picture and clip addresses from Origin, and those addresses lead back to
 * the two file routes mapped here. TaskRoutes uses Origin as well, for its currency icons.
 */
namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The signed-in user's warehouse: GET "/api/warehouse/by-type" (type, page, pageSize) lists owned props of a
/// type, with the badges still being collected as pending rewards; GET "/api/warehouse/{id}" gives one owned
/// prop's details (a game's rules under "details" where it has them). Replies use camelCase keys. The pictures
/// and the badge clips are served from here too. The catalogue is the same for every user and never changes,
/// so the routes keep no tables.
/// </summary>
public sealed class WarehouseRoutes : IBackendRoutes
{
    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapGet("/api/warehouse/by-type", (HttpContext ctx, string? type, int? page, int? pageSize) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            // Case and surrounding spaces are removed from the match, so " badge " finds BADGE. A
            // missing type becomes blank and is refused, while an unknown type gives an empty
            // list.
            string kind = (type ?? "").Trim().ToUpperInvariant();
            if (kind.Length == 0) return ShellRouteHelpers.BadRequest("type 不能为空");
            // Out-of-range paging is corrected, not refused: page 0 becomes 1, and a pageSize of
            // 500 becomes 100.
            int p = Math.Max(1, page ?? 1), size = Math.Clamp(pageSize ?? 20, 1, 100);
            string origin = Origin(ctx);
            var owned = WarehouseCatalog.Items.Where(i => i.Type == kind).ToList();
            // Badges still being collected exist for BADGE only. They are not paged, so each page
            // of badges repeats the full list, and total leaves them out.
            var pending = kind == "BADGE" ? WarehouseCatalog.PendingBadges : [];
            // totalPages rounds up: 45 props at 20 a page give (45 + 19) / 20 = 3, and page 3
            // skips 40 and returns 5. An empty type still reports one page, and a page past the
            // end has no items.
            return ApiEnvelope.Ok(new
            {
                items = owned.Skip((p - 1) * size).Take(size).Select(i => Item(i, origin)).ToArray(),
                pendingRewards = pending.Select(r => new
                {
                    collectionId = r.CollectionId,
                    scope = "BADGE_COLLECTION",
                    propId = r.PropId,
                    propCode = r.Code,
                    propName = r.Name,
                    icon = WarehouseArt.Url(origin, r.Icon),
                    assetUrl = WarehouseArt.Url(origin, r.Icon),
                    video = r.Video.Length > 0 ? origin + WarehouseCatalog.VideosPath + r.Video : "",
                    collectedCount = r.Collected,
                    requiredCount = r.Required,
                    sourceName = "收集活动",
                }).ToArray(),
                page = p,
                pageSize = size,
                total = owned.Count,
                totalPages = Math.Max(1, (owned.Count + size - 1) / size),
            });
        });

        routes.MapGet("/api/warehouse/{id:int}", (HttpContext ctx, int id) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            // Looks up the Id of the owned entry, which the list returns as id, and not its
            // PropId.
            var item = WarehouseCatalog.Items.FirstOrDefault(i => i.Id == id);
            if (item == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "道具不存在");
            string origin = Origin(ctx);
            // A dictionary and not an anonymous object, so that the details key can be left out
            // altogether for a prop without rules.
            var record = new Dictionary<string, object?>
            {
                ["assetUrl"] = item.Asset.Length > 0 ? WarehouseArt.Url(origin, item.Asset) : "",
                ["video"] = VideoUrl(item, origin),
                ["id"] = item.Id,
                ["obtainedAt"] = item.ObtainedAt,
                ["propCode"] = item.Code,
                ["propId"] = item.PropId,
                ["propName"] = item.Name,
                ["propTypeCode"] = item.Type,
                ["quantity"] = item.Quantity,
                ["source"] = item.Source,
                ["status"] = "ACTIVE",
            };
            if (item.Rules != null) record["details"] = new { property1 = item.Rules, property2 = "" };
            return ApiEnvelope.Ok(record);
        });

        routes.MapGet(WarehouseArt.FilesPath + "{file}", (string file) =>
            WarehouseArt.ForFile(file) is { } picture
                ? Results.Bytes(WarehouseArt.Gif(picture), "image/gif")
                : ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "图片不存在"));

        routes.MapGet(WarehouseCatalog.VideosPath + "{file}", (string file) =>
        {
            // Only the clips the catalogue names: the file name never picks another path.
            bool known = WarehouseCatalog.Items.Any(i => i.Video == file) || WarehouseCatalog.PendingBadges.Any(r => r.Video == file);
            // The folder can be null, so it is tested before Path.Combine uses it. An unknown
            // name, a missing folder and a missing file all give the same 404, so a listed clip
            // address may still find nothing.
            var folder = WarehouseCatalog.VideoFolder();
            if (!known || folder == null || !File.Exists(Path.Combine(folder, file)))
                return ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "视频不存在");
            // Range requests let a player fetch parts of the clip, for instance to seek, without
            // loading the whole file.
            return Results.File(Path.Combine(folder, file), "video/mp4", enableRangeProcessing: true);
        });
    }

    /// <summary>
    /// One entry of the list. It carries the icon, which the detail reply omits, while that reply
    /// adds status and, where present, the rules. A field meant for both has to be added in both
    /// places.
    /// </summary>
    static object Item(WarehouseCatalog.Owned i, string origin) => new
    {
        assetUrl = i.Asset.Length > 0 ? WarehouseArt.Url(origin, i.Asset) : "",
        video = VideoUrl(i, origin),
        icon = WarehouseArt.Url(origin, i.Icon),
        id = i.Id,
        obtainedAt = i.ObtainedAt,
        propCode = i.Code,
        propId = i.PropId,
        propName = i.Name,
        propTypeCode = i.Type,
        quantity = i.Quantity,
        source = i.Source,
    };

    /// <summary>
    /// Empty for a prop without a clip, so the app does not get an address ending at the bare
    /// folder.
    /// </summary>
    static string VideoUrl(WarehouseCatalog.Owned i, string origin) => i.Video.Length > 0 ? origin + WarehouseCatalog.VideosPath + i.Video : "";

    /// <summary>This server's own address as the app reached it.</summary>
    internal static string Origin(HttpContext ctx) => ctx.Request.Scheme + "://" + ctx.Request.Host;
}
