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
            if (sprite.texture is not Texture2D texture)
            {
                Debug.LogWarning("[ImageCacheProcessor] SaveToFixedPath failed: the sprite has no readable texture");
                return;
            }
            var png = texture.EncodeToPNG();
            if (png.Length == 0)
            {
                Debug.LogWarning("[ImageCacheProcessor] SaveToFixedPath failed: the texture could not be encoded");
                return;
            }
            UserFiles.WriteAllBytes(FixedAvatarPath, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[ImageCacheProcessor] SaveToFixedPath failed: " + e.Message);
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
            Debug.LogWarning("[ImageCacheProcessor] LoadFromDisk failed: " + e.Message);
            return null;
        }
        var texture = new Texture2D(2, 2);
        if (!texture.LoadImage(bytes))
        {
            texture.Dispose();
            return null;
        }
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }
}
