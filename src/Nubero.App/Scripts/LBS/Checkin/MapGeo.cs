/// <summary>Datum conversion (WGS-84 to the GCJ-02 the places use) and great-circle distance.</summary>
public static class MapGeo
{
    /// <summary>
    /// The ellipsoid's semi-major axis in metres; Ee is its squared eccentricity. Only the datum
    /// shift uses them, while DistanceMeters works on a sphere of EarthRadius.
    /// </summary>
    const double A = 6378245.0;
    const double Ee = 0.00669342162296594323;
    const double EarthRadius = 6371000.0;

    /// <summary>
    /// A plain box in degrees, edges counted as inside, so places near but beyond the border are
    /// shifted too.
    /// </summary>
    public static bool OutOfChina(double lat, double lng) => lng < 72.004 || lng > 137.8347 || lat < 0.8293 || lat > 55.8271;

    /// <summary>
    /// Expects WGS-84 degrees; a point already in GCJ-02 would be shifted a second time.
    /// </summary>
    public static (double Lat, double Lng) WgsToGcj(double lat, double lng)
    {
        if (OutOfChina(lat, lng)) return (lat, lng);
        double dLat = TransformLat(lng - 105.0, lat - 35.0);
        double dLng = TransformLng(lng - 105.0, lat - 35.0);
        double radLat = lat / 180.0 * Math.PI;
        double magic = Math.Sin(radLat);
        magic = 1 - Ee * magic * magic;
        double sqrtMagic = Math.Sqrt(magic);
        // Turns the shift from metres into degrees with the ellipsoid's radius at this latitude;
        // the longitude line also shrinks by the cosine.
        dLat = dLat * 180.0 / (A * (1 - Ee) / (magic * sqrtMagic) * Math.PI);
        dLng = dLng * 180.0 / (A / sqrtMagic * Math.Cos(radLat) * Math.PI);
        return (lat + dLat, lng + dLng);
    }

    public static double DistanceMeters(double lat1, double lng1, double lat2, double lng2)
    {
        double p1 = lat1 * Math.PI / 180, p2 = lat2 * Math.PI / 180;
        double dp = p2 - p1, dl = (lng2 - lng1) * Math.PI / 180;
        double h = Math.Sin(dp / 2) * Math.Sin(dp / 2) + Math.Cos(p1) * Math.Cos(p2) * Math.Sin(dl / 2) * Math.Sin(dl / 2);
        // Rounding can push the root just over 1 for opposite points, where Asin would give NaN.
        // One degree of latitude comes to about 111,195 m.
        return 2 * EarthRadius * Math.Asin(Math.Min(1, Math.Sqrt(h)));
    }

    /// <summary>"320m" under a kilometre, else "1.2km".</summary>
    public static string FormatDistance(double meters) =>
        meters < 1000 ? $"{Math.Round(meters):0}m" : $"{meters / 1000:0.0}km";

    /// <summary>
    /// x and y are degrees from 105 east and 35 north; the result is in metres, -100 at that
    /// centre.
    /// </summary>
    public static double TransformLat(double x, double y)
    {
        double r = -100.0 + 2.0 * x + 3.0 * y + 0.2 * y * y + 0.1 * x * y + 0.2 * Math.Sqrt(Math.Abs(x));
        r += (20.0 * Math.Sin(6.0 * x * Math.PI) + 20.0 * Math.Sin(2.0 * x * Math.PI)) * 2.0 / 3.0;
        r += (20.0 * Math.Sin(y * Math.PI) + 40.0 * Math.Sin(y / 3.0 * Math.PI)) * 2.0 / 3.0;
        r += (160.0 * Math.Sin(y / 12.0 * Math.PI) + 320 * Math.Sin(y * Math.PI / 30.0)) * 2.0 / 3.0;
        return r;
    }

    /// <summary>
    /// Same inputs as TransformLat, 300 m at the centre; Math.Abs keeps the root defined west of
    /// it.
    /// </summary>
    public static double TransformLng(double x, double y)
    {
        double r = 300.0 + x + 2.0 * y + 0.1 * x * x + 0.1 * x * y + 0.1 * Math.Sqrt(Math.Abs(x));
        r += (20.0 * Math.Sin(6.0 * x * Math.PI) + 20.0 * Math.Sin(2.0 * x * Math.PI)) * 2.0 / 3.0;
        r += (20.0 * Math.Sin(x * Math.PI) + 40.0 * Math.Sin(x / 3.0 * Math.PI)) * 2.0 / 3.0;
        r += (150.0 * Math.Sin(x / 12.0 * Math.PI) + 300.0 * Math.Sin(x / 30.0 * Math.PI)) * 2.0 / 3.0;
        return r;
    }
}
