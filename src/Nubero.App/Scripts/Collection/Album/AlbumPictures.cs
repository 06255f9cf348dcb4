using Nubero.Engine.UI;

/// <summary>
/// The album pages' picture loads: a page's (run by the component it names; a failure changes nothing and logs
/// nothing) and a detail panel's (run by the home scene's game manager, so it finishes even when the panel is hidden
/// meanwhile).
/// The picture goes to the image the load was started for.
/// </summary>
public static class AlbumPictures
{
    public static void Load(MonoBehaviour runner, Image target, string? url, Dictionary<string, Sprite> cache)
    {
        if (string.IsNullOrEmpty(url)) return;
        runner.StartCoroutine(CollectionPictures.Load(url, cache, (sprite, _) =>
        {
            if (sprite != null && target != null) target.sprite = sprite;
        }));
    }

    public static void LoadOnShared(Image? target, string? url, Dictionary<string, Sprite> cache, string tag)
    {
        if (target == null || string.IsNullOrEmpty(url)) return;
        GameManager.Instance!.StartCoroutine(CollectionPictures.Load(url, cache, (sprite, error) =>
        {
            if (error != null) Debug.LogWarning(tag + " 图片加载失败: " + error);
            else if (target != null) target.sprite = sprite;
        }));
    }
}
