using Nubero.Engine.UI;

/// <summary>What the profile and personal pages share: the toast and the avatar refresh.</summary>
internal static class ProfilePageParts
{
    /// <summary>Fades the popup in over 0.3 s, holds it a second and fades it out.</summary>
    public static void Show(CanvasGroup? popup, RichText? text, string message)
    {
        Debug.Log("[PhoneLogin] ? Toast: " + message);
        if (text != null) text.text = message;
        if (popup == null) return;
        popup.gameObject.SetActive(true);
        popup.alpha = 0f;
        Tween.Kill(popup);
        var seq = Tween.Sequence(popup);
        seq.Append(popup.TweenFade(1f, 0.3f));
        seq.AppendInterval(1f);
        seq.Append(popup.TweenFade(0f, 0.3f));
        seq.OnComplete(() => { if (popup != null) popup.gameObject.SetActive(false); });
    }

    /// <summary>Shows a new avatar on the page's image, found at "BK/Head/headimg" below the page when unset.</summary>
    public static void RefreshAvatar(Transform page, ref Image? image, Sprite? sprite, string tag)
    {
        if (sprite == null)
        {
            Debug.LogWarning(tag + "RefreshAvatarSprite 调用但 avatarSprite 为 null");
            return;
        }
        if (image == null)
        {
            image = page.Find("BK/Head/headimg")?.GetComponent<Image>();
            Debug.Log(tag + "自动查找 headAvatarImage 结果: " + (image != null ? "成功" : "失败"));
        }
        if (image == null)
        {
            Debug.LogError(tag + "headAvatarImage 为空，无法刷新头像");
            return;
        }
        image.sprite = sprite;
        Debug.Log(tag + "headimg 头像已更新，sprite=" + sprite.name + ", target=" + PathBelow(page, image.transform));
    }

    /// <summary>The names from below <paramref name="root"/> down to <paramref name="target"/>, joined with "/".</summary>
    public static string PathBelow(Transform root, Transform target)
    {
        var names = new List<string>();
        for (var t = target; t != null && t != root; t = t.parent) names.Add(t.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
