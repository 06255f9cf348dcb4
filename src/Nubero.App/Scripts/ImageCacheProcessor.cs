/// <summary>The signed-in user's own avatar as one local PNG file, with its sprite kept in memory.</summary>
public static class ImageCacheProcessor
{
    public static string FixedAvatarPath => Path.Combine(Application.persistentDataPath, "UserCache", "current_avatar.png");

    public static Sprite? CachedFixedSprite;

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
}
