using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>Reads the drawn frame back (posters and shares do it after WaitForEndOfFrame).</summary>
public static class ScreenCapture
{
    /// <summary>The current frame as a readable texture at screen size.</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        using var image = FrameRenderer.SnapshotOrRender();
        using var bitmap = SKBitmap.FromImage(image);
        var tex = new Texture2D(bitmap.Width, bitmap.Height) { name = "Screenshot" };
        tex.CopyFrom(bitmap);
        return tex;
    }

    /// <summary>Saves the current frame as PNG; a relative path lands in the persistent data folder.</summary>
    public static void CaptureScreenshot(string filename)
    {
        if (string.IsNullOrWhiteSpace(filename)) { Debug.LogError("[ScreenCapture] 截图文件名为空"); return; }
        var path = Path.IsPathRooted(filename) ? filename : Path.Combine(Application.persistentDataPath, filename);
        FrameRenderer.SavePng(path);
    }
}
