using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>
/// Renders a skeleton at a chosen animation time into a PNG without a window, so art can be reviewed and
/// compared: single frames, or a strip of frames side by side.
/// </summary>
public static class SkeloSnapshot
{
    static readonly SKColor Cream = new(0xFF, 0xF6, 0xE8);

    /// <summary>
    /// Draws the pose of <paramref name="animation"/> at each of <paramref name="times"/> into cells of a strip
    /// (null animation: setup pose). The skeleton is fitted into each cell by its data size, or its bounds.
    /// </summary>
    public static SKImage? RenderFrames(SkeletonData data, string? animation, IReadOnlyList<float> times, int cellWidth, int cellHeight,
        string? skin = null, SKColor? background = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (times.Count == 0 || cellWidth <= 0 || cellHeight <= 0) return null;
        using var surface = SKSurface.Create(new SKImageInfo(cellWidth * times.Count, cellHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (surface == null) return null;
        var canvas = surface.Canvas;
        canvas.Clear(background ?? Cream);
        var renderer = new SkeloRenderer();
        for (int i = 0; i < times.Count; i++)
        {
            var skeleton = new Skeleton(data);
            if (skin != null) skeleton.SetSkin(skin);
            if (animation != null)
            {
                var state = new AnimationState(data);
                var entry = state.SetAnimation(0, animation, false);
                if (entry == null) return null;
                state.Update(0);
                entry.TrackTime = times[i];
                state.Apply(skeleton);
            }
            skeleton.UpdateWorldTransform();
            var cell = SKRect.Create(i * cellWidth, 0, cellWidth, cellHeight);
            canvas.Save();
            canvas.ClipRect(cell);
            renderer.Draw(canvas, skeleton, FitMatrix(data, skeleton, cell), 1f);
            canvas.Restore();
        }
        return surface.Snapshot();
    }

    /// <summary>Writes a strip of frames as PNG; false (with a log line) when it cannot.</summary>
    public static bool WritePng(string path, SkeletonData data, string? animation, IReadOnlyList<float> times, int cellWidth = 400, int cellHeight = 480,
        string? skin = null, SKColor? background = null)
    {
        using var image = RenderFrames(data, animation, times, cellWidth, cellHeight, skin, background);
        if (image == null)
        {
            Debug.LogWarning($"[Skelo] 无法渲染: {data.Name} {animation}");
            return false;
        }
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        png.SaveTo(file);
        return true;
    }

    /// <summary>Places the skeleton's reference box (origin at the bottom centre) inside a cell with a margin (a fraction of the cell).</summary>
    public static SKMatrix FitMatrix(SkeletonData data, Skeleton skeleton, SKRect cell, float margin = 0.06f)
    {
        SKRect box;
        if (data.Width > 0 && data.Height > 0) box = new SKRect(-data.Width / 2, -data.Height, data.Width / 2, 0);
        else if (!skeleton.TryGetBounds(out box) || box.Width <= 0 || box.Height <= 0) box = new SKRect(-1, -1, 1, 1);
        float s = Math.Min(cell.Width * (1 - 2 * margin) / box.Width, cell.Height * (1 - 2 * margin) / box.Height);
        float tx = cell.MidX - box.MidX * s;
        float ty = cell.MidY - box.MidY * s;
        return new SKMatrix(s, 0, tx, 0, s, ty, 0, 0, 1);
    }
}
