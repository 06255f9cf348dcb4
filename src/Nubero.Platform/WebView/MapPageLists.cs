using System.Globalization;

namespace Nubero.Platform.WebView;

/// <summary>A place as our map page keeps it, read from one line of the spot list text.</summary>
public sealed record MapPageSpot(string name, double lng, double lat, string address, int id, int radius, int spotType,
    bool checkedIn, int repeatMode, int storyStatus);

/// <summary>A person nearby as our map page keeps them, read from one line of the friend list text.</summary>
public sealed record MapPageFriend(string nickname, double lng, double lat, string distance, string avatar, long uid,
    bool online, string lastActive);

/// <summary>The page's reading of the spot and friend list texts; a malformed line is skipped, never fatal.</summary>
public static class MapPageLists
{
    public static List<MapPageSpot> Spots(string? text)
    {
        var list = new List<MapPageSpot>();
        foreach (var line in Lines(text))
        {
            var f = line.Split('|');
            if (f.Length < 9 || !TryPosition(f[1], out var lng, out var lat)) continue;
            list.Add(new MapPageSpot(f[0], lng, lat, f[2], Int(f[3]), Int(f[4]), Int(f[5]), f[6] == "1", Int(f[7]), Int(f[8])));
        }
        return list;
    }

    public static List<MapPageFriend> Friends(string? text)
    {
        var list = new List<MapPageFriend>();
        foreach (var line in Lines(text))
        {
            var f = line.Split('|');
            if (f.Length < 7 || !TryPosition(f[1], out var lng, out var lat)) continue;
            long.TryParse(f[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out long uid);
            list.Add(new MapPageFriend(f[0], lng, lat, f[2], f[3], uid, f[5] == "true", f[6]));
        }
        return list;
    }

    public static bool TryNumber(string s, out double d) =>
        double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d);

    static bool TryPosition(string s, out double lng, out double lat)
    {
        lng = lat = 0;
        var p = s.Split(',');
        return p.Length == 2 && TryNumber(p[0], out lng) && TryNumber(p[1], out lat);
    }

    static int Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;

    static IEnumerable<string> Lines(string? text) =>
        string.IsNullOrEmpty(text) ? Array.Empty<string>() : text.Split('\n').Where(l => l.Length > 0);
}
