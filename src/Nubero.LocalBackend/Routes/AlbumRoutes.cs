/*
 * Serves fixed lists of photos, journals and postcards over read-only routes. The list and
 * single-item routes check the sign-in first, but the user only opens the door: everyone signed in
 * sees the same items. Lists go through Page, which cuts out the asked slice and shapes each item,
 * while the by-id routes search the same arrays and add detail. Picture and package addresses are
 * built from the request's origin, so they lead back to the host the client used.
 */
namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The signed-in user's album: photos, journal entries and postcards, four a page by default ("page",
/// "page_size"), and one of each by id. Keys are snake_case. The photos are the stand-in's own drawn pictures;
/// animated postcards point at the stand-in's animation packages.
/// </summary>
public sealed class AlbumRoutes : IBackendRoutes
{
    /// <summary>
    /// File is a bare name joined to PhotoCatalog.FilesPath when answering. Date is plain text
    /// without a time, because the single-photo reply appends one.
    /// </summary>
    sealed record Photo(int Id, string File, string Date, string Place);
    /// <summary>
    /// Summary is sent only in the list and Content only in the single entry.
    /// </summary>
    sealed record Journal(int Id, string Date, string Summary, string Content);

    /// <summary>
    /// Kept newest first by hand, since paging takes the array order and does not sort. Several
    /// photos share a picture file, so the id and not the file identifies one.
    /// </summary>
    static readonly Photo[] Photos =
    [
        new(1, "hills.gif", "2026-12-24", "城南小山坡"),
        new(2, "sunset.gif", "2026-12-21", "江边步道"),
        new(3, "cloud.gif", "2026-12-18", "家门口"),
        new(4, "picnic.gif", "2026-12-15", "中央公园"),
        new(5, "hills.gif", "2026-12-11", "郊外农场"),
        new(6, "sunset.gif", "2026-12-07", "海边栈桥"),
        new(7, "cloud.gif", "2026-12-03", "图书馆天台"),
        new(8, "picnic.gif", "2026-11-29", "湖心草坪"),
        new(9, "hills.gif", "2026-11-25", "老街口"),
    ];

    /// <summary>
    /// Content comes in two shapes, a JSON text with "blocks" and plain prose, and both are sent
    /// unchanged as content_json. A client has to cope with either, so keep both kinds here.
    /// </summary>
    static readonly Journal[] Journals =
    [
        new(1, "2026-12-25", "和 Tuvel 一起过了圣诞", "{\"blocks\":[\"今天和 Tuvel 一起装饰了小树。\",\"它把星星挂得歪歪的。\"]}"),
        new(2, "2026-12-22", "冬至吃了汤圆", "{\"blocks\":[\"Marra 说芝麻馅最好吃。\"]}"),
        new(3, "2026-12-19", "第一次完成专注", "专注了 25 分钟，Tuvel 一直陪着我。"),
        new(4, "2026-12-16", "下雪啦", "窗外下了第一场雪。"),
        new(5, "2026-12-12", "去了新开的书店", "买了一本关于星星的书。"),
        new(6, "2026-12-08", "早睡早起", "今天七点就起床了。"),
    ];

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        // The parameter names are the query keys, so page_size must keep its snake_case spelling
        // to bind. Both are nullable, and Page fills in the defaults.
        routes.MapGet("/api/album/photos", (HttpContext ctx, int? page, int? page_size) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            string origin = WarehouseRoutes.Origin(ctx);
            return Page(Photos, page, page_size, p => new { id = p.Id, asset_url = origin + PhotoCatalog.FilesPath + p.File, date = p.Date, place = p.Place });
        });

        // The int constraint keeps an id such as "abc" from reaching this handler; a number not in
        // the list gets the 404 reply below.
        routes.MapGet("/api/album/photos/{id:int}", (HttpContext ctx, int id) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var p = Photos.FirstOrDefault(x => x.Id == id);
            if (p == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "照片不存在");
            // The list's fields plus created_at, made from the date and a fixed time: photo 1
            // gives "2026-12-24 18:30:00".
            return ApiEnvelope.Ok(new
            {
                id = p.Id,
                asset_url = WarehouseRoutes.Origin(ctx) + PhotoCatalog.FilesPath + p.File,
                date = p.Date,
                place = p.Place,
                created_at = p.Date + " 18:30:00",
            });
        });

        routes.MapGet("/api/album/journals", (HttpContext ctx, int? page, int? page_size) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            return Page(Journals, page, page_size, j => new { id = j.Id, date = j.Date, summary = j.Summary });
        });

        routes.MapGet("/api/album/journals/{id:int}", (HttpContext ctx, int id) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var j = Journals.FirstOrDefault(x => x.Id == id);
            if (j == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "日记不存在");
            // Both times are derived from the entry's date, with the update five minutes after the
            // creation. The summary is left out, so a client that shows it must keep it from the
            // list.
            return ApiEnvelope.Ok(new
            {
                id = j.Id,
                date = j.Date,
                content_json = j.Content,
                created_at = j.Date + " 21:00:00",
                updated_at = j.Date + " 21:05:00",
            });
        });

        routes.MapGet("/api/album/postcards", (HttpContext ctx, int? page, int? page_size) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            string origin = WarehouseRoutes.Origin(ctx);
            // List and single card share PostcardRecord, so a postcard looks the same from either
            // route.
            return Page(PostcardCatalog.All, page, page_size, c => PostcardRecord(c, origin));
        });

        routes.MapGet("/api/album/postcards/{id:int}", (HttpContext ctx, int id) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var c = PostcardCatalog.All.FirstOrDefault(x => x.Id == id);
            if (c == null) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "明信片不存在");
            return ApiEnvelope.Ok(PostcardRecord(c, WarehouseRoutes.Origin(ctx)));
        });

        // Only the catalogue's package names: the file name never picks another path.
        routes.MapGet(PostcardCatalog.PackagesPath + "{file}", (string file) =>
            PostcardCatalog.Package(file) is { } zip
                ? Results.Bytes(zip, "application/zip")
                : ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "动画包不存在"));
    }

    /// <summary>
    /// A still card has an empty Package and so an empty asset_url. An animated one points at the
    /// package route mapped above: card 1 gives the origin, then
    /// "/api/album/postcard-packages/tuvel.zip". The icon is a photo file, as in the photo list.
    /// </summary>
    static object PostcardRecord(PostcardCatalog.Postcard c, string origin) => new
    {
        id = c.Id,
        date = c.Date,
        icon = origin + PhotoCatalog.FilesPath + c.Icon,
        prop_name = c.Name,
        resource_url = "",
        asset_url = c.Package.Length > 0 ? origin + PostcardCatalog.PackagesPath + c.Package + ".zip" : "",
    };

    static IResult Page<T>(IReadOnlyList<T> all, int? page, int? pageSize, Func<T, object> record)
    {
        // The size is held between 1 and 50, which also rules out dividing by zero. Adding size -
        // 1 rounds the page count up: 9 photos at 4 a page give (9 + 3) / 4 = 3 pages. An empty
        // list still reports one page.
        int size = Math.Clamp(pageSize ?? 4, 1, 50), totalPages = Math.Max(1, (all.Count + size - 1) / size);
        // Pages count from 1, and anything lower is read as 1. A page past the end is not pulled
        // back: page 4 of those 9 photos answers page 4 with no items.
        int p = Math.Max(1, page ?? 1);
        return ApiEnvelope.Ok(new
        {
            items = all.Skip((p - 1) * size).Take(size).Select(record).ToArray(),
            page = p,
            total_pages = totalPages,
            total = all.Count,
        });
    }
}
