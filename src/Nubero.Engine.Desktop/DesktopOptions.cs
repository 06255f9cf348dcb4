namespace Nubero.Engine.Desktop;

/// <summary>How the desktop window starts; filled from the command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>Logical window size (portrait phone proportions by default).</summary>
    public int width = 450;
    public int height = 975;
    public string title = "Nubero";

    /// <summary>When set, the frame is saved here as PNG and the program quits.</summary>
    public string? screenshotPath;

    /// <summary>Frames to run before the screenshot (when no time is given).</summary>
    public int screenshotAfterFrames = 30;

    /// <summary>Seconds of running before the screenshot; overrides the frame count.</summary>
    public float? screenshotAfterSeconds;

    /// <summary>Wait for the display's refresh when presenting (off only to measure the present path).</summary>
    public bool vsync = true;

    /// <summary>Quit after this many seconds (0 = run until closed).</summary>
    public float quitAfterSeconds;

    /// <summary>Parses "450x975".</summary>
    public static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h) && w >= 100 && h >= 100 && w <= 8192 && h <= 8192;
    }
}
