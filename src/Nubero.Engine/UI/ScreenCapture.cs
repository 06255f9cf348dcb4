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

    /// <summary>
    /// The scene drawn afresh now (not the last frame read back) at the frame's size, as a readable texture: a
    /// camera's view that leaves out whatever the caller has just hidden, and that already shows what changed
    /// in this frame before it was drawn.
    /// </summary>
    public static Texture2D RenderSceneAsTexture()
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        if (FrameRenderer.surface is { } frame)
        {
            var bounds = frame.Canvas.DeviceClipBounds;
            w = Math.Max(1, bounds.Width);
            h = Math.Max(1, bounds.Height);
        }
        using var temp = SKSurface.Create(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul))
                         ?? throw new InvalidOperationException($"Cannot create a {w}x{h} surface.");
        FrameRenderer.Render(temp.Canvas, w, h);
        using var image = temp.Snapshot();
        var tex = new Texture2D(w, h) { name = "SceneCapture" };
        tex.CopyFrom(image);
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
