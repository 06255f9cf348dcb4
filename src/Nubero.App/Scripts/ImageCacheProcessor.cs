/// <summary>The signed-in user's own avatar as one local PNG file, with its sprite kept in memory.</summary>
public static class ImageCacheProcessor
{
    static ImageCacheProcessor() => EngineRuntime.OnReset(() => CachedFixedSprite = null);

    public static string FixedAvatarPath => Path.Combine(Application.persistentDataPath, "UserCache", "current_avatar.png");

    public static Sprite? CachedFixedSprite;

    /// <summary>The local avatar sprite, read from the file on first need; none without a readable file.</summary>
    public static Sprite? GetFixedLocalSprite()
    {
        if (CachedFixedSprite != null) return CachedFixedSprite;
        if (!File.Exists(FixedAvatarPath)) return null;
        CachedFixedSprite = LoadFromDisk(FixedAvatarPath);
        return CachedFixedSprite;
    }

    /// <summary>Makes the sprite the local avatar and writes it to the file.</summary>
    public static void SaveToFixedPath(Sprite? sprite)
    {
        if (sprite == null) return;
        CachedFixedSprite = sprite;
        try
        {
            UserFiles.CreateFolder(Path.GetDirectoryName(FixedAvatarPath)!);
            UserFiles.WriteAllBytes(FixedAvatarPath, ((Texture2D)sprite.texture).EncodeToPNG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The avatar picked goes on to its upload: the sprite is kept in memory without its file.
        }
    }

    /// <summary>Forgets the sprite and deletes the file.</summary>
    public static void ClearFixedLocalAvatar()
    {
        CachedFixedSprite = null;
        try
        {
            if (File.Exists(FixedAvatarPath)) File.Delete(FixedAvatarPath);
        }
        catch (Exception e)
        {
            Debug.LogWarning("[ImageCacheProcessor] ClearFixedLocalAvatar failed: " + e.Message);
        }
    }

    /// <summary>Decodes an image file into a sprite; none when the file is missing or no image.</summary>
    public static Sprite? LoadFromDisk(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read like a file that does not decode: the header, the chat rows and the profile go on without it.
            return null;
        }
        var texture = new Texture2D(2, 2);
        if (!texture.LoadImage(bytes, 0))
        {
            texture.Dispose();
            return null;
        }
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }
}
