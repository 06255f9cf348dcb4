/// <summary>
/// Where the tile map's tiles come from: the tile hosts (road map, satellite, street style), their domain and the
/// Referer the tile servers expect are settings, not constants. A tile URL is <see cref="root"/> + host + path: with
/// the default root "https://" the host is the server itself; pointed at a tile stand-in (NUBERO_TILE_SERVER, for
/// example "http://127.0.0.1:5080/tiles/"), the host becomes the first path segment, so the requested host stays
/// visible. Environment: NUBERO_TILE_SERVER, NUBERO_TILE_DOMAIN, NUBERO_TILE_REFERER, NUBERO_OSM_TILE_HOST.
/// </summary>
public static class TileServerSettings
{
    const string DefaultRoot = "https://";
    const string DefaultDomain = "tiles.nubero.invalid";
    const string DefaultReferer = "https://map.nubero.invalid/";
    const string DefaultStreetHost = "street.tiles.nubero.invalid";

    static TileServerSettings()
    {
        Reload();
        EngineRuntime.OnReset(Reload);
    }

    public static string root = "";
    public static string tileDomain = "";
    public static string referer = "";
    public static string streetHost = "";
    /// <summary>First labels of the numbered hosts: the word ends in 0 and the server number follows it.</summary>
    public static string roadHostWord = "";
    public static string satelliteHostWord = "";

    /// <summary>Puts every setting back to the environment's values (or the defaults).</summary>
    public static void Reload()
    {
        root = Setting("NUBERO_TILE_SERVER", DefaultRoot);
        tileDomain = Setting("NUBERO_TILE_DOMAIN", DefaultDomain);
        referer = Setting("NUBERO_TILE_REFERER", DefaultReferer);
        streetHost = Setting("NUBERO_OSM_TILE_HOST", DefaultStreetHost);
        roadHostWord = "road0";
        satelliteHostWord = "sat0";
    }

    /// <summary>Points every source at a tile stand-in: its base address followed by "/tiles/".</summary>
    public static void UseStandIn(string baseUrl) => root = baseUrl.TrimEnd('/') + "/tiles/";

    static string RoadHosts => roadHostWord + "{s}." + tileDomain;
    static string SatelliteHosts => satelliteHostWord + "{s}." + tileDomain;

    public static string Template(string host, string path) => root + host + path;

    /// <summary>The five map sources, the road map with Chinese labels first.</summary>
    public static MapSource[] DefaultSources() => new[]
    {
        new MapSource("高德路网（推荐）", RoadTemplate("zh_cn")),
        new MapSource("高德路网（英文）", RoadTemplate("en")),
        new MapSource("高德卫星图", Template(SatelliteHosts, "/appmaptile?x={x}&y={y}&z={z}&style=6")),
        new MapSource("高德卫星图+路网", Template(SatelliteHosts, "/appmaptile?x={x}&y={y}&z={z}&style=8")),
        new MapSource("OpenStreetMap", Template(streetHost, "/{z}/{x}/{y}.png")),
    };

    public static string RoadTemplate(string lang = "zh_cn") =>
        Template(RoadHosts, "/appmaptile?x={x}&y={y}&z={z}&lang=" + lang + "&size=1&style=7");

    static string Setting(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
    }
}
