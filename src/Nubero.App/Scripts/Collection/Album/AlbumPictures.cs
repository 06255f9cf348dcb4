using Nubero.Engine.UI;

/// <summary>The detail panels' picture load: on the shared host, so it finishes even when the panel is hidden meanwhile.</summary>
public static class AlbumPictures
{
    public static void LoadOnShared(Image? target, string? url, Dictionary<string, Sprite> cache, string tag)
    {
        if (target == null || string.IsNullOrEmpty(url)) return;
        StaticTaskHost.Run(CollectionPictures.Load(url, cache, (sprite, error) =>
        {
            if (error != null) Debug.LogWarning(tag + " 图片加载失败: " + error);
            else if (target != null) target.sprite = sprite;
        }));
    }
}
