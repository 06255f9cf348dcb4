using System.Globalization;

namespace Nubero.Platform;

/// <summary>
/// Settings of the desktop's device stand-ins: the Android SDK level the app reads, the pictures folder and the
/// location fix. Each comes from the command line (for this run), else a preference, else its default.
/// </summary>
public static class DeviceSettings
{
    public const string SdkLevelKey = "device_sdk_level";
    public const string PicturesDirKey = "device_pictures_dir";
    public const string LocationKey = "device_location";

    /// <summary>Where the run command puts the device when nothing else is said: near the city map's places.</summary>
    public const double DefaultLatitude = 39.9087, DefaultLongitude = 116.3975;

    static string? picturesOverride, locationOverride;
    static int? sdkOverride;

    static DeviceSettings() => EngineRuntime.OnReset(() => { picturesOverride = locationOverride = null; sdkOverride = null; });

    /// <summary>Values given on the command line; they hold for this run and are not saved.</summary>
    public static void Override(string? picturesDir = null, string? location = null, int? sdkLevel = null)
    {
        if (picturesDir != null) picturesOverride = picturesDir;
        if (location != null) locationOverride = location;
        if (sdkLevel != null) sdkOverride = sdkLevel;
    }

    /// <summary>The platform's SDK level ("SDK_INT"); 34 unless set.</summary>
    public static int sdkLevel => sdkOverride ?? PlayerPrefs.GetInt(SdkLevelKey, 34);

    /// <summary>
    /// The device's public pictures folder: the command line's, else the preference's, else XDG_PICTURES_DIR (from the
    /// environment or the user's folder list), else ~/Pictures. The app's own pictures live in its "Nubero" folder.
    /// </summary>
    public static string picturesRoot
    {
        get
        {
            var set = picturesOverride ?? PlayerPrefs.GetString(PicturesDirKey, "");
            if (!string.IsNullOrWhiteSpace(set)) return Path.GetFullPath(set);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR") ?? UserDirsEntry(home, "XDG_PICTURES_DIR");
            return !string.IsNullOrWhiteSpace(xdg) ? Path.GetFullPath(xdg) : Path.Combine(home, "Pictures");
        }
    }

    /// <summary>The folder the app's pictures are saved to and listed from.</summary>
    public static string picturesFolder => Path.Combine(picturesRoot, "Nubero");

    static string? UserDirsEntry(string home, string key)
    {
        var file = Path.Combine(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") ?? Path.Combine(home, ".config"), "user-dirs.dirs");
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var line in File.ReadLines(file))
            {
                var t = line.Trim();
                if (!t.StartsWith(key + "=", StringComparison.Ordinal)) continue;
                var v = t[(key.Length + 1)..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                return v.Length > 0 ? v : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The location fix as (latitude, longitude): command line, preference, else the default.</summary>
    public static (double latitude, double longitude) location
    {
        get
        {
            var text = locationOverride ?? PlayerPrefs.GetString(LocationKey, "");
            if (TryParseLocation(text, out var lat, out var lon)) return (lat, lon);
            if (text.Length > 0) Debug.LogWarning("[DeviceSettings] 无法识别的位置设置, 使用默认位置: " + text);
            return (DefaultLatitude, DefaultLongitude);
        }
    }

    /// <summary>"LAT,LON" in degrees (WGS-84), latitude within ±90 and longitude within ±180.</summary>
    public static bool TryParseLocation(string? text, out double latitude, out double longitude)
    {
        latitude = longitude = 0;
        var parts = (text ?? "").Split(',', StringSplitOptions.TrimEntries);
        return parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out latitude)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out longitude)
            && Math.Abs(latitude) <= 90 && Math.Abs(longitude) <= 180
            && double.IsFinite(latitude) && double.IsFinite(longitude);
    }
}
