/*
 * Derives tile-map quantities from the zoom level with stateless formulas, in which each level
 * doubles the tiles per axis and halves the metres per pixel. LogZoomInfo prints them for one
 * level.
 */
using System.Globalization;

/// <summary>Per-zoom quantities of the tile map: tile counts, map size, ground resolution, scale, tiles to fill a view.</summary>
public static class GISZoomCalculator
{
    public const int TILE_SIZE = 256;
    public const double EARTH_CIRCUMFERENCE = 40075016.686;

    public static int GetTileCountAtZoom(int zoom) => 1 << zoom;

    /// <summary>
    /// The result fits an int up to zoom 22; at 23 the product reaches 2^31 and overflows.
    /// </summary>
    public static int GetMapPixelSizeAtZoom(int zoom) => TILE_SIZE * GetTileCountAtZoom(zoom);

    /// <summary>
    /// Latitude is in degrees. At the equator zoom 0 gives about 156543 metres per pixel and zoom
    /// 15 about 4.78; the cosine shrinks this towards the poles.
    /// </summary>
    public static double GetGroundResolution(int zoom, double latitude = 0.0) =>
        Math.Cos(latitude * Math.PI / 180.0) * EARTH_CIRCUMFERENCE / (TILE_SIZE * Math.Pow(2, zoom));

    /// <summary>
    /// Divides by 0.0254 metres per inch: zoom 15 at the equator and 96 dpi gives about 1:18056.
    /// </summary>
    public static double GetScaleDenominator(int zoom, double latitude = 0.0, float dpi = 96f) =>
        GetGroundResolution(zoom, latitude) * dpi / 0.0254;

    /// <summary>Tiles along one axis to cover the size, with a buffer tile on each side.</summary>
    public static int GetVisibleTileCount(float screenSize, float tileSize = 256f) => (int)MathF.Ceiling(screenSize / tileSize) + 2;

    public static float GetZoomScaleFactor(int fromZoom, int toZoom) => MathF.Pow(2f, toZoom - fromZoom);

    public static float GetTileWorldSize(int zoom, float baseSize = 256f) => baseSize;

    /// <summary>
    /// A side of 1000 pixels needs 4 tiles, plus 2 for the buffer, so 6; zoom does not affect the
    /// result.
    /// </summary>
    public static Vector2Int GetRequiredTileRange(Vector2 containerSize, int zoom) =>
        new(GetVisibleTileCount(containerSize.X, TILE_SIZE), GetVisibleTileCount(containerSize.Y, TILE_SIZE));

    public static void LogZoomInfo(int zoom, double latitude = 39.9)
    {
        var c = CultureInfo.InvariantCulture;
        // A long keeps the total n * n from overflowing: zoom 18 already has about 68.7 billion
        // tiles.
        long n = 1L << zoom;
        double r = GetGroundResolution(zoom, latitude);
        Debug.Log(string.Format(c, "━━━━━━━━━ Zoom Level {0} ━━━━━━━━━", zoom));
        Debug.Log(string.Format(c, "  瓦片数量（单轴）: {0} ({1}×{2} = {3:N0} 总瓦片)", n, n, n, n * n));
        Debug.Log(string.Format(c, "  地图像素尺寸: {0}×{1} px", TILE_SIZE * n, TILE_SIZE * n));
        Debug.Log(string.Format(c, "  地面分辨率: {0:F2} 米/像素", r));
        Debug.Log(string.Format(c, "  比例尺: 1:{0:F0}", r * 96 / 0.0254));
        Debug.Log(string.Format(c, "  1个瓦片代表: {0:F0} 米", r * 256));
        Debug.Log("━━━━━━━━━━━━━━━━━━━━━━━━━━");
    }
}
