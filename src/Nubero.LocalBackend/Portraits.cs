namespace Nubero.LocalBackend;

/// <summary>
/// The pictures of the two characters and of the seeded people: the app's own portrait art as files
/// (assets/portraits, written by tools/Nubero.Portraits), served at <see cref="FilesPath"/>. A seeded person without
/// a picture of their own wears one of the friend faces, picked by uid as the app picks a face for a person it has
/// no picture of, so every screen shows them the same.
/// </summary>
public static class Portraits
{
    public const string FilesPath = "/api/portraits/";

    static readonly Lazy<Dictionary<string, byte[]>> files = new(Load);

    /// <summary>The bytes of a shipped portrait by its file name, or null for any other name.</summary>
    public static byte[]? Bytes(string file) => files.Value.GetValueOrDefault(file);

    /// <summary>The address of a character's portrait on this server; empty for a character without one.</summary>
    public static string CharacterUrl(string origin, long characterId)
        => characterId is 1 or 2 && Bytes(characterId == 1 ? "tuvel.png" : "marra.png") != null
            ? origin + FilesPath + (characterId == 1 ? "tuvel.png" : "marra.png") : "";

    /// <summary>The friend face of a person: one of the four colourings, by uid.</summary>
    public static string PersonFile(long uid) => $"person_{1 + Math.Max(uid, 0) % 4}.png";

    /// <summary>
    /// Gives each of <paramref name="uids"/> that has no picture of their own their portrait at
    /// <paramref name="baseUrl"/>; a portrait given at an earlier port moves to this one. The count of people changed.
    /// </summary>
    public static int GiveSeeded(StoreDb db, string baseUrl, IEnumerable<long> uids)
    {
        int changed = 0;
        foreach (var uid in uids)
        {
            string file = PersonFile(uid);
            if (Bytes(file) == null) continue;
            changed += db.Exec("UPDATE users SET avatar_url = $2 WHERE uid = $1 AND avatar_url <> $2 AND (avatar_url = '' OR avatar_url LIKE 'http://127.0.0.1:%"
                + FilesPath + "%')", uid, baseUrl + FilesPath + file);
        }
        return changed;
    }

    static Dictionary<string, byte[]> Load()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var folder = Path.Combine(dir.FullName, "assets", "portraits");
            if (!Directory.Exists(folder)) continue;
            // Only the shipped files, read once: a requested name is a key here, never a path.
            return Directory.EnumerateFiles(folder, "*.png").ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes, StringComparer.Ordinal);
        }
        return new(StringComparer.Ordinal);
    }
}
