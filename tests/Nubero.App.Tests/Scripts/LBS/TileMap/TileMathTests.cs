/*
 * Checks the map's coordinate, resolution and tile address calculations against fixed numbers,
 * with no scene or server involved. The numeric cases are computed while the data table is built
 * and then compared one by one under a shared tolerance. The address cases compare exact strings,
 * because a server number, tile key or sign that is off by one character names a different tile.
 * Two tests touch process or thread state, the current culture and the log event, and both put it
 * back in a finally block so that later tests are not affected.
 */
namespace Nubero.App.Tests.Scripts.LBS.TileMap;

/// <summary>The tile maths at the values the tile grid pins.</summary>
public class TileMathTests
{
    /// <summary>
    /// The first column is a label for the failure message, the second the computed value, the
    /// third the pinned one. The calls run while this table is built, so an exception in one of
    /// them fails the data source and not a single row.
    /// </summary>
    public static TheoryData<string, double, double> Pinned() => new()
    {
        { "tile x, zoom 15", TileMapCoordinate.LatLonToTile(39.9075, 116.39723, 15).x, 26978 },
        { "tile y, zoom 15", TileMapCoordinate.LatLonToTile(39.9075, 116.39723, 15).y, 12416 },
        { "tile x, zoom 18", TileMapCoordinate.LatLonToTile(39.9075, 116.39723, 18).x, 215829 },
        { "tile y, zoom 18", TileMapCoordinate.LatLonToTile(39.9075, 116.39723, 18).y, 99330 },
        { "tile x, zoom 0", TileMapCoordinate.LatLonToTile(39.9075, 116.39723, 0).x, 0 },
        { "pixel x in tile", TileMapCoordinate.LatLonToPixelInTile(39.9075, 116.39723, 15).X, 188.04 },
        { "pixel y in tile", TileMapCoordinate.LatLonToPixelInTile(39.9075, 116.39723, 15).Y, 67.97 },
        { "north-west of (0,0,0): lat", TileMapCoordinate.TileToLatLon(0, 0, 0).X, 85.05113 },
        { "north-west of (0,0,0): lon", TileMapCoordinate.TileToLatLon(0, 0, 0).Y, -180 },
        { "north-west of (1,1,0): lat", TileMapCoordinate.TileToLatLon(1, 1, 0).X, -85.05113 },
        { "north-west of (1,1,0): lon", TileMapCoordinate.TileToLatLon(1, 1, 0).Y, 180 },
        { "longitude 180 at zoom 1: one past the last column", TileMapCoordinate.LatLonToTile(0, 180, 1).x, 2 },
        { "a little west of -180 truncates to column 0", TileMapCoordinate.LatLonToTile(0, -180.001, 3).x, 0 },
        { "a little north of the limit truncates to row 0", TileMapCoordinate.LatLonToTile(85.06, 0, 3).y, 0 },
        { "a full tile west of the edge is -1", TileMapCoordinate.LatLonToTile(0, -180 - 45.1 - 1, 3).x, -1 },
        { "distance of one point to itself", TileMapCoordinate.CalculateDistance(39.9, 116, 39.9, 116), 0 },
        { "one degree of latitude", TileMapCoordinate.CalculateDistance(39, 116, 40, 116) / 1000, 111.319 },
        { "ground resolution z15 at 39.9", GISZoomCalculator.GetGroundResolution(15, 39.9), 3.665 },
        { "ground resolution z0 on the equator", GISZoomCalculator.GetGroundResolution(0), 156543.0339296875 },
        { "map resolution z0 on the equator", TileMapCoordinate.GetMapResolution(0, 0), 156543.03392 },
        { "scale z15 at 39.9", Math.Round(GISZoomCalculator.GetScaleDenominator(15, 39.9)), 13852 },
        { "one tile z15 in metres", Math.Round(GISZoomCalculator.GetGroundResolution(15, 39.9) * 256), 938 },
        { "visible tiles for 1080", GISZoomCalculator.GetVisibleTileCount(1080), 7 },
        { "visible tiles for 256", GISZoomCalculator.GetVisibleTileCount(256), 3 },
        { "scale factor 15 to 13", GISZoomCalculator.GetZoomScaleFactor(15, 13), 0.25 },
        { "map pixels at zoom 3", GISZoomCalculator.GetMapPixelSizeAtZoom(3), 2048 },
    };

    [Theory]
    [MemberData(nameof(Pinned))]
    public void Tile_maths_gives_the_pinned_values(string what, double actual, double expected)
    {
        // The band is relative for large values and never narrower than 0.01: 26978 allows about
        // 2.7 either way, while 0, -1 and 3.665 allow 0.01.
        double tolerance = Math.Max(Math.Abs(expected) * 1e-4, 0.01);
        Assert.True(Math.Abs(actual - expected) <= tolerance, $"{what}: {actual} instead of {expected}");
    }

    /// <summary>
    /// The expected servers follow the remainder of x + y, plus one: 26978 + 12416 = 39394, which
    /// leaves 2 by 4 and gives server 3. The C# remainder keeps the sign, so -3 + 1 = -2 gives -1.
    /// Rotation off, or zero servers, gives 1 without dividing.
    /// </summary>
    [Theory]
    [InlineData(26978, 12416, true, 4, 3)]
    [InlineData(10, 21, true, 4, 4)]
    [InlineData(10, 22, true, 4, 1)]
    [InlineData(-3, 1, true, 4, -1)]
    [InlineData(10, 21, false, 4, 1)]
    [InlineData(10, 21, true, 0, 1)]
    public void A_tile_names_the_server_of_its_remainder(int x, int y, bool rotate, int servers, int expected)
    {
        Assert.Equal(expected, TileFetch.ServerFor(x, y, rotate, servers));
        // The chosen number goes into {s} as it is, so the negative case is expected to read
        // road0-1.
        Assert.Equal($"https://road0{expected}.t/appmaptile?x={x}&y={y}&z=7", TileFetch.Fill("https://road0{s}.t/appmaptile?x={x}&y={y}&z={z}", x, y, 7, expected));
    }

    /// <summary>
    /// With rotation off or no servers the {s} placeholder stays in the address unfilled, unlike
    /// ServerFor, which answers 1 for the same input.
    /// </summary>
    [Theory]
    [InlineData(10, 21, true, 4, "https://road04.t/x=10&y=21&z=7")]
    [InlineData(10, 22, true, 4, "https://road01.t/x=10&y=22&z=7")]
    [InlineData(-3, 1, true, 4, "https://road0-1.t/x=-3&y=1&z=7")]
    [InlineData(10, 21, false, 4, "https://road0{s}.t/x=10&y=21&z=7")]
    [InlineData(10, 21, true, 0, "https://road0{s}.t/x=10&y=21&z=7")]
    public void A_layer_names_a_server_only_while_rotation_is_on(int x, int y, bool rotate, int servers, string expected)
        => Assert.Equal(expected, TileFetch.FillRotating("https://road0{s}.t/x={x}&y={y}&z={z}", x, y, 7, rotate, servers));

    [Fact]
    public void Tile_addresses_and_keys_write_a_plain_minus_in_every_culture()
    {
        // The culture belongs to the running thread, which other tests may use afterwards, so it
        // is kept here and restored even when an assertion fails.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes negative numbers with U+2212, which no tile server understands.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            Assert.Equal("https://t/x=-3&y=1&z=7&s=3", TileFetch.Fill("https://t/x={x}&y={y}&z={z}&s={s}", -3, 1, 7, 3));
            // The key is ordered zoom, x, y, although the arguments are x, y, zoom.
            Assert.Equal("7_-3_1", TileMapRenderer.GetTileKey(-3, 1, 7));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Zoom_information_reports_scale_and_tile_size()
    {
        var lines = new List<string>();
        void Record(string m, string s, LogType t) => lines.Add(m);
        // The log event is static: a handler left attached would go on collecting lines from later
        // tests.
        Debug.logMessageReceived += Record;
        try { GISZoomCalculator.LogZoomInfo(15); }
        finally { Debug.logMessageReceived -= Record; }
        Assert.Equal(7, lines.Count);
        // 2^15 = 32768 tiles on an axis, and its square is 1,073,741,824.
        Assert.Equal("  瓦片数量（单轴）: 32768 (32768×32768 = 1,073,741,824 总瓦片)", lines[1]);
        // No latitude is passed, yet this scale and the 938 metres below equal the values pinned
        // for latitude 39.9.
        Assert.Equal("  比例尺: 1:13852", lines[4]);
        Assert.Equal("  1个瓦片代表: 938 米", lines[5]);
    }
}
