/// <summary>
/// Web Mercator XYZ tile maths for the tile map: positions (WGS-84 degrees) to 256-pixel tiles, y counted from the
/// north. The angle factors are the single-precision values the tile grid was defined with, so results match it to
/// the last digit. Nothing is clamped or wrapped: callers drop tiles outside 0..2^z − 1.
/// </summary>
public static class TileMapCoordinate
{
    public const double EARTH_RADIUS = 6378137.0;
    public const int TILE_SIZE = 256;

    const double Deg2Rad = 0.01745329238474369;
    const double Pi = 3.1415927410125732;
    const double Rad2Deg = 57.295780181884766;

    static (double wx, double wy) World(double latitude, double longitude, int zoom)
    {
        double n = Math.Pow(2, zoom);
        double phi = latitude * Deg2Rad;
        double wx = (longitude + 180.0) / 360.0 * n;
        double wy = (Math.Log(Math.Tan(phi) + 1.0 / Math.Cos(phi)) / -Pi + 1.0) * 0.5 * n;
        return (wx, wy);
    }

    /// <summary>The tile holding the position (truncated toward zero, not floored).</summary>
    public static Vector2Int LatLonToTile(double latitude, double longitude, int zoom)
    {
        var (wx, wy) = World(latitude, longitude, zoom);
        return new Vector2Int((int)wx, (int)wy);
    }

    /// <summary>The north-west corner of a tile: (latitude, longitude).</summary>
    public static Vector2 TileToLatLon(int tileX, int tileY, int zoom)
    {
        double n = Math.Pow(2, zoom);
        double lat = Math.Atan(Math.Sinh((1.0 - 2.0 * tileY / n) * Pi)) * Rad2Deg;
        double lon = tileX / n * 360.0 - 180.0;
        return new Vector2((float)lat, (float)lon);
    }

    /// <summary>The position's offset inside its tile in pixels, y growing southward.</summary>
    public static Vector2 LatLonToPixelInTile(double latitude, double longitude, int zoom)
    {
        var (wx, wy) = World(latitude, longitude, zoom);
        return new Vector2((float)((wx - Math.Floor(wx)) * TILE_SIZE), (float)((wy - Math.Floor(wy)) * TILE_SIZE));
    }

    /// <summary>Great-circle distance in metres (haversine in single precision on the equatorial radius).</summary>
    public static double CalculateDistance(double lat1, double lon1, double lat2, double lon2)
    {
        float dLat = (float)((lat2 - lat1) * Deg2Rad);
        float dLon = (float)((lon2 - lon1) * Deg2Rad);
        float phi1 = (float)(lat1 * Deg2Rad), phi2 = (float)(lat2 * Deg2Rad);
        float a = MathF.Sin(dLat / 2f) * MathF.Sin(dLat / 2f) + MathF.Cos(phi1) * MathF.Cos(phi2) * MathF.Sin(dLon / 2f) * MathF.Sin(dLon / 2f);
        float c = 2f * MathF.Atan2(MathF.Sqrt(a), MathF.Sqrt(1f - a));
        return (double)c * EARTH_RADIUS;
    }

    /// <summary>Ground metres per pixel at a latitude and zoom.</summary>
    public static double GetMapResolution(double latitude, int zoom) =>
        (double)MathF.Cos((float)(latitude * Deg2Rad)) * 156543.03392 / Math.Pow(2, zoom);
}
