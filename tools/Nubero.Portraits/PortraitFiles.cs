using Nubero.Engine.UI;

namespace Nubero.Portraits;

/// <summary>
/// The app's portraits as picture files: the two mascots and the friend colourings of the drawn person face, so
/// that the local backend can give its characters and seeded people pictures of their own.
/// </summary>
public static class PortraitFiles
{
    /// <summary>File name and the drawing it holds.</summary>
    public static readonly IReadOnlyList<(string file, Func<Sprite> draw)> All =
    [
        ("tuvel.png", HomeArt.TuvelAvatar),
        ("marra.png", HomeArt.MarraAvatar),
        .. Enumerable.Range(1, HomeArt.PersonAvatarVariants - 1).Select(v => ($"person_{v}.png", (Func<Sprite>)(() => HomeArt.PersonAvatar(v)))),
    ];

    /// <summary>The folder of the shipped files under the repository root.</summary>
    public static string Folder(string root) => Path.Combine(root, "assets", "portraits");

    public static byte[] Png(Func<Sprite> draw) => ((Texture2D)draw().texture).EncodeToPNG();
}
