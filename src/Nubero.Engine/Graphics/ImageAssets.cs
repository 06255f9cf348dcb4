namespace Nubero.Engine;

/// <summary>
/// Loads textures and sprites from image files: through <see cref="Resources.Load{T}"/> for files of the
/// resources folder ("assets/Resources/&lt;path&gt;.png", ".jpg", ".webp" ...), and from any file by path.
/// </summary>
public static class ImageAssets
{
    static readonly string[] imageExtensions = { ".png", ".jpg", ".jpeg", ".webp", ".gif", ".bmp" };
    static readonly Func<string, Type, EngineObject?> loader = LoadResource;

    /// <summary>Pixels per unit given to sprites loaded from files.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>Adds the image loader to <see cref="Resources"/>; calling it again does nothing.</summary>
    public static void Register() => Resources.AddLoader(loader);

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    static void RegisterAtStart() => Register();

    static EngineObject? LoadResource(string path, Type type)
    {
        if (type == typeof(Sprite))
        {
            // The texture goes through Resources too, so a sprite and a texture of one file share the pixels.
            var tex = Resources.Load<Texture2D>(path);
            return tex == null ? null : Sprite.Create(tex);
        }
        if (!type.IsAssignableFrom(typeof(Texture2D))) return null;
        var file = Resources.FindFile(path, imageExtensions);
        return file == null ? null : ImageConversion.DecodeFile(file);
    }

    /// <summary>A texture from an image file (longer side capped at <paramref name="maxSize"/> when &gt; 0); null (logged) when it cannot be read.</summary>
    public static Texture2D? LoadTexture(string file, int maxSize = 0) => ImageConversion.DecodeFile(file, maxSize);

    /// <summary>A sprite over the whole of an image file; it owns its texture, so destroying the sprite frees it.</summary>
    public static Sprite? LoadSprite(string file, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default, int maxSize = 0)
    {
        var tex = LoadTexture(file, maxSize);
        if (tex == null) return null;
        var sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, 0, SpriteMeshType.FullRect, border);
        sprite.ownsTexture = true;
        return sprite;
    }
}
