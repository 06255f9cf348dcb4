using Nubero.Engine.Drawing;
using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// Textures and sprites drawn in code (vector art made with shapes). Drawing callbacks get a canvas of the given
/// pixel size, origin top-left, y down, cleared to transparent. Named sprites are cached. Callbacks take the
/// engine's <see cref="DrawCanvas"/> (the overloads preferred where a callback would fit either) or, inside the
/// engine's own code, a Skia canvas.
/// </summary>
public static class SpriteFactory
{
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    static SpriteFactory() => EngineRuntime.OnReset(ClearCache);

    /// <summary>Number of live named sprites.</summary>
    public static int cachedCount => cache.Values.Count(s => s);

    /// <summary>
    /// A texture drawn by <paramref name="draw"/>. A failing callback is logged; what it drew so far stays. The
    /// callback runs now into a recording; the pixels are made from it when the texture is first drawn or read.
    /// </summary>
    public static Texture2D TextureFromDrawing(int width, int height, Action<SKCanvas> draw, string name = "")
    {
        ArgumentNullException.ThrowIfNull(draw);
        if (width <= 0 || height <= 0)
        {
            Debug.LogError($"[SpriteFactory] 尺寸无效: {name} {width}x{height}");
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(new SKRect(0, 0, width, height));
        try { draw(canvas); }
        catch (Exception e) { Debug.LogError($"[SpriteFactory] 绘制失败: {name}: {e.Message}"); }
        return Texture2D.FromRecording(width, height, recorder.EndRecording(), name);
    }

    /// <summary>
    /// A texture drawn by <paramref name="draw"/> on a <see cref="DrawCanvas"/>. A failing callback is logged; what it
    /// drew so far stays. The callback runs now into a recording; the pixels are made from it when the texture is
    /// first drawn or read.
    /// </summary>
    [OverloadResolutionPriority(1)]
    public static Texture2D TextureFromDrawing(int width, int height, Action<DrawCanvas> draw, string name = "")
    {
        ArgumentNullException.ThrowIfNull(draw);
        return TextureFromDrawing(width, height, (SKCanvas c) => draw(new DrawCanvas(c)), name);
    }

    /// <summary>A texture of a recorded picture, its cull rectangle scaled to fill the size.</summary>
    public static Texture2D TextureFromPicture(SKPicture picture, int width, int height, string name = "")
    {
        ArgumentNullException.ThrowIfNull(picture);
        var cull = picture.CullRect;
        return TextureFromDrawing(width, height, c =>
        {
            if (cull.Width > 0 && cull.Height > 0) c.Scale(width / cull.Width, height / cull.Height);
            c.Translate(-cull.Left, -cull.Top);
            c.DrawPicture(picture);
        }, name);
    }

    /// <summary>
    /// A sprite drawn by <paramref name="draw"/>; <paramref name="pivot"/> is normalised (centre when null),
    /// <paramref name="border"/> the nine-slice borders in pixels (left, bottom, right, top). The sprite owns its texture.
    /// </summary>
    public static Sprite FromDrawing(int width, int height, Action<SKCanvas> draw, Vector2? pivot = null, Vector4 border = default,
        float pixelsPerUnit = ImageAssets.DefaultPixelsPerUnit, string name = "") =>
        Wrap(TextureFromDrawing(width, height, draw, name), pivot, border, pixelsPerUnit);

    /// <summary>A sprite drawn by <paramref name="draw"/> on a <see cref="DrawCanvas"/>; otherwise as the Skia overload.</summary>
    [OverloadResolutionPriority(1)]
    public static Sprite FromDrawing(int width, int height, Action<DrawCanvas> draw, Vector2? pivot = null, Vector4 border = default,
        float pixelsPerUnit = ImageAssets.DefaultPixelsPerUnit, string name = "") =>
        Wrap(TextureFromDrawing(width, height, draw, name), pivot, border, pixelsPerUnit);

    public static Sprite FromPicture(SKPicture picture, int width, int height, Vector2? pivot = null, Vector4 border = default,
        float pixelsPerUnit = ImageAssets.DefaultPixelsPerUnit, string name = "") =>
        Wrap(TextureFromPicture(picture, width, height, name), pivot, border, pixelsPerUnit);

    static Sprite Wrap(Texture2D tex, Vector2? pivot, Vector4 border, float ppu)
    {
        var sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), pivot ?? new Vector2(0.5f, 0.5f), ppu, 0, SpriteMeshType.FullRect, border);
        sprite.ownsTexture = true;
        return sprite;
    }

    /// <summary>The cached sprite of this name, drawn on first use (or again after it was destroyed).</summary>
    public static Sprite GetOrCreate(string name, int width, int height, Action<SKCanvas> draw, Vector2? pivot = null, Vector4 border = default,
        float pixelsPerUnit = ImageAssets.DefaultPixelsPerUnit)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (cache.TryGetValue(name, out var s) && s) return s;
        s = FromDrawing(width, height, draw, pivot, border, pixelsPerUnit, name);
        cache[name] = s;
        return s;
    }

    /// <summary>The cached sprite of this name, drawn on a <see cref="DrawCanvas"/> on first use (or again after it was destroyed).</summary>
    [OverloadResolutionPriority(1)]
    public static Sprite GetOrCreate(string name, int width, int height, Action<DrawCanvas> draw, Vector2? pivot = null, Vector4 border = default,
        float pixelsPerUnit = ImageAssets.DefaultPixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(draw);
        return GetOrCreate(name, width, height, (SKCanvas c) => draw(new DrawCanvas(c)), pivot, border, pixelsPerUnit);
    }

    public static bool TryGet(string name, out Sprite? sprite)
    {
        if (cache.TryGetValue(name, out var s) && s) { sprite = s; return true; }
        sprite = null;
        return false;
    }

    /// <summary>
    /// Makes a drawn sprite loadable by resource path (<c>Resources.Load&lt;Sprite&gt;(path)</c>); it is drawn on first load
    /// and cached under the path.
    /// </summary>
    public static void RegisterResource(string path, int width, int height, Action<SKCanvas> draw, Vector2? pivot = null, Vector4 border = default,
        float pixelsPerUnit = ImageAssets.DefaultPixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(draw);
        Resources.RegisterAsset(path, () => GetOrCreate(path, width, height, draw, pivot, border, pixelsPerUnit));
    }

    /// <summary>Destroys the named sprite and its texture.</summary>
    public static void Remove(string name)
    {
        if (cache.Remove(name, out var s)) EngineObject.DestroyImmediate(s);
    }

    /// <summary>Destroys every cached sprite and its texture.</summary>
    public static void ClearCache()
    {
        foreach (var s in cache.Values) EngineObject.DestroyImmediate(s);
        cache.Clear();
    }
}
