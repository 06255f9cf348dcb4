using SkiaSharp;

namespace Nubero.Engine;

/// <summary>A rectangle of a texture, with a pivot, pixels-per-unit and nine-slice borders.</summary>
public sealed class Sprite : EngineObject, IDisposable
{
    Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public Texture texture { get; }

    /// <summary>Area of the texture in pixels (origin bottom-left).</summary>
    public Rect rect { get; }

    public Rect textureRect => rect;

    /// <summary>Pivot in pixels from the rect's bottom-left corner.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>Pivot as a fraction of the rect (0..1).</summary>
    public Vector2 normalizedPivot => new(rect.width > 0 ? pivot.X / rect.width : 0.5f, rect.height > 0 ? pivot.Y / rect.height : 0.5f);

    /// <summary>The rect in normalised texture coordinates (origin bottom-left).</summary>
    public Rect uv => texture.width > 0 && texture.height > 0
        ? new Rect(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height)
        : default;

    /// <summary>The rect in the texture's Skia image (origin top-left), for drawing.</summary>
    public SKRect skiaSourceRect => new(rect.x, texture.height - rect.yMax, rect.xMax, texture.height - rect.y);

    /// <summary>True when any nine-slice border is set.</summary>
    public bool hasBorder => border.X > 0 || border.Y > 0 || border.Z > 0 || border.W > 0;

    /// <summary>When set, destroying the sprite destroys its texture too (sprites made from drawings or files own theirs).</summary>
    internal bool ownsTexture { get; set; }

    public Bounds bounds => new(
        new Vector3((rect.width / 2f - pivot.X) / pixelsPerUnit, (rect.height / 2f - pivot.Y) / pixelsPerUnit, 0),
        new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0));

    /// <summary>
    /// Makes a sprite. <paramref name="pivot"/> is normalised (0..1 of the rect), as callers pass it.
    /// </summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, uint extrude = 0,
        SpriteMeshType meshType = SpriteMeshType.Tight, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f) pixelsPerUnit = 100f;
        var r = rect;
        r.x = Math.Clamp(r.x, 0, texture.width);
        r.y = Math.Clamp(r.y, 0, texture.height);
        r.width = Math.Clamp(r.width, 0, texture.width - r.x);
        r.height = Math.Clamp(r.height, 0, texture.height - r.y);
        return new Sprite(texture, r, new Vector2(pivot.X * r.width, pivot.Y * r.height), pixelsPerUnit, border) { name = texture.name };
    }

    /// <summary>A sprite covering the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture texture) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    public void Dispose()
    {
        if (ownsTexture) DestroyImmediate(texture);
    }
}
