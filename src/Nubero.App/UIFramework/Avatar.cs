using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The app's one round avatar: a person's picture from its address once it loads, else their default face. The
/// mascots' default is their own portrait; a person's is the drawn face, coloured by their uid so that a friend shows
/// the same face on every screen and never the user's own colouring.
/// </summary>
public static class Avatar
{
    /// <summary>A round avatar of <paramref name="size"/> under <paramref name="parent"/>, showing <paramref name="face"/> (the user's default when null).</summary>
    public static Image Build(string name, Transform parent, float size, Sprite? face = null)
    {
        var rt = UIStyle.Rect(name, parent, new Vector2(size, size));
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = face ?? OwnFace();
        image.color = Color.white;
        image.cornerRadius = size / 2f;
        image.raycastTarget = false; // taps go to the row or button it sits on
        return image;
    }

    /// <summary>Tuvel's or Marra's portrait for their character id, else null.</summary>
    public static Sprite? MascotFace(long characterId) => characterId switch
    {
        CharacterDatabase.TuvelId => HomeArt.TuvelAvatar(),
        CharacterDatabase.MarraId => HomeArt.MarraAvatar(),
        _ => null,
    };

    /// <summary>The default face of the person with <paramref name="uid"/>; one not known (below 1) gets the first friend colouring.</summary>
    public static Sprite PersonFace(long uid) =>
        HomeArt.PersonAvatar(1 + (int)(Math.Max(uid, 0L) % (HomeArt.PersonAvatarVariants - 1)));

    /// <summary>The user's own face before a picture of theirs is known: the one taken on this device, else the default.</summary>
    public static Sprite OwnFace() => ImageCacheProcessor.GetFixedLocalSprite() ?? HomeArt.DefaultAvatar();

    /// <summary>Shows <paramref name="face"/> at once, then the picture at <paramref name="url"/> when there is one and it loads.</summary>
    public static void Show(Image? image, string? url, Sprite face)
    {
        if (image == null) return;
        image.enabled = true;
        image.color = Color.white;
        image.sprite = face;
        AvatarLoader.LoadToImage(image, string.IsNullOrWhiteSpace(url) ? null : url.Trim(), face);
    }
}
