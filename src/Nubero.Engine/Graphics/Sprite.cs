namespace Nubero.Engine;

/// <summary>A rectangle of a texture, with a pivot, pixels-per-unit and nine-slice borders.</summary>
public sealed class Sprite : EngineObject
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
}
