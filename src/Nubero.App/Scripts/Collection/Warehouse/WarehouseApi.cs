/// <summary>
/// The two warehouse requests and the reading every collection page shares: the paths, and a list reply
/// accepted only with a record, code 200 and its items (anything else logged under the reader's tag).
/// </summary>
public static class WarehouseApi
{
    public const string Badge = "BADGE";
    public const string MiniGame = "MINIGAME";
    public const string Skin = "SKIN";

    /// <summary>The first page of up to 100 owned props of the type.</summary>
    public static string ByTypePath(string type, int page = 1) => "/api/warehouse/by-type?type=" + type + "&page=" + page + "&pageSize=100";

    public static string DetailPath(int id) => "/api/warehouse/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The page of a list reply, or null after logging why not: unreadable text, a code other than 200, no data
    /// or no items. A missing pending list reads as none.
    /// </summary>
    public static WarehousePageData? ReadList(string? text, string tag)
    {
        var res = Parse<WarehouseResponse>(text);
        if (res == null)
        {
            Debug.LogError(tag + " JSON 解析失败，res 为 null");
            return null;
        }
        if (res.code != 200)
        {
            Debug.LogError(string.Format(tag + " 服务器返回非200: code={0}, message={1}", res.code, res.message));
            return null;
        }
        if (res.data?.items == null)
        {
            Debug.LogWarning(tag + " data 或 items 为 null，后端可能未返回数据");
            return null;
        }
        return res.data;
    }

    /// <summary>The record of a reply text, or null for text that is not JSON of that shape.</summary>
    public static T? Parse<T>(string? text) where T : class =>
        FieldJson.TryFromJson<T>(text, out var value, out _) ? value : null;
}
