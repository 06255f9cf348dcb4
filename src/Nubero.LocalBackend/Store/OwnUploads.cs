using System.Text.RegularExpressions;

namespace Nubero.LocalBackend;

/// <summary>
/// The stand-in's storage route ("/uploads/{key}") as its routes use it: a key is granted to a user by a presign
/// before anything is stored under it, every stored object keeps its owner, and an address a request names as
/// an avatar or a photo counts only when it is this server's own storage address of an object of that user.
/// </summary>
public static partial class OwnUploads
{
    public const string Path = "/uploads/";

    /// <summary>How long a presigned key may be uploaded to.</summary>
    public static readonly TimeSpan GrantLifetime = TimeSpan.FromMinutes(10);

    [GeneratedRegex("^[a-z0-9-]{1,64}$")]
    private static partial Regex KeyPattern();

    /// <summary>Lets a user store one object of at most <paramref name="maxBytes"/> under a new key.</summary>
    public static void Grant(StoreDb db, long uid, string key, long maxBytes, DateTimeOffset now)
        => db.Exec("INSERT INTO upload_grants(key, uid, max_bytes, expires_at) VALUES ($1, $2, $3, $4)",
            key, uid, maxBytes, (now + GrantLifetime).ToUnixTimeMilliseconds());

    /// <summary>The owner and size limit of a key that may be uploaded to now, or null.</summary>
    public static (long uid, long maxBytes)? Granted(StoreDb db, string key, DateTimeOffset now)
    {
        var row = db.First("SELECT uid, max_bytes FROM upload_grants WHERE key = $1 AND expires_at >= $2",
            r => new[] { r.GetInt64(0), r.GetInt64(1) }, key, now.ToUnixTimeMilliseconds());
        return row == null ? null : (row[0], row[1]);
    }

    public static void Store(StoreDb db, string key, long uid, byte[] bytes)
        => db.Exec("INSERT INTO uploads(key, bytes, uid) VALUES ($1, $2, $3) ON CONFLICT(key) DO UPDATE SET bytes = excluded.bytes, uid = excluded.uid",
            key, bytes, uid);

    /// <summary>
    /// The key of an address on this server's storage route: "{base}/uploads/{key}" for one of
    /// <paramref name="origins"/>, or the relative "/uploads/{key}"; null for anything else (another host, scheme,
    /// path, a query or a key of other characters).
    /// </summary>
    public static string? KeyOf(string address, params string[] origins)
    {
        string? rest = null;
        if (address.StartsWith(Path, StringComparison.Ordinal)) rest = address[Path.Length..];
        else
            foreach (var origin in origins)
                if (origin.Length > 0 && address.StartsWith(origin.TrimEnd('/') + Path, StringComparison.Ordinal))
                    rest = address[(origin.TrimEnd('/').Length + Path.Length)..];
        return rest != null && KeyPattern().IsMatch(rest) ? rest : null;
    }

    [GeneratedRegex("/uploads/([a-z0-9-]{1,64})")]
    private static partial Regex StoredAddress();

    /// <summary>
    /// Deletes the stored objects a conversation shows (its picture, the images of its messages) before the
    /// conversation itself goes, so nothing of it stays on the storage route.
    /// </summary>
    public static void DeleteShownBy(StoreDb db, long conversationId)
    {
        var texts = db.Query("SELECT images FROM social_messages WHERE conversation_id = $1 AND images <> '[]'", r => r.GetString(0), conversationId);
        texts.Add(db.Scalar<string>("SELECT avatar_url FROM conversations WHERE id = $1", conversationId) ?? "");
        foreach (var key in texts.SelectMany(t => StoredAddress().Matches(t)).Select(m => m.Groups[1].Value).Distinct())
            db.Exec("DELETE FROM uploads WHERE key = $1", key);
    }

    /// <summary>Where the stand-in keeps whole addresses of its own stored objects (table, column).</summary>
    static readonly (string table, string column)[] AddressColumns = [("users", "avatar_url"), ("conversations", "avatar_url"), ("checkins", "photo_url")];

    /// <summary>Where the stand-in keeps lists of whole addresses of its own stored objects, as JSON arrays (table, column).</summary>
    static readonly (string table, string column)[] AddressListColumns = [("social_messages", "images")];

    [GeneratedRegex(@"""(http://127\.0\.0\.1:[0-9]{1,5})/uploads/")]
    private static partial Regex LoopbackOriginInList();

    /// <summary>
    /// Points the stored addresses of this server's own objects that name an earlier loopback port at
    /// <paramref name="baseUrl"/>, the address it is reached at now, so a picture stored before a port change still
    /// loads (avatars, group pictures, check-in photos and the images of direct and group messages); the count of
    /// rows moved.
    /// </summary>
    public static int MoveToOrigin(StoreDb db, string baseUrl)
    {
        int moved = 0;
        foreach (var (table, column) in AddressColumns)
        {
            if (!HasTable(db, table)) continue;
            moved += db.Exec($"UPDATE {table} SET {column} = $1 || substr({column}, instr({column}, '{Path}')) "
                + $"WHERE {column} LIKE 'http://127.0.0.1:%{Path}%' AND substr({column}, 1, length($1) + {Path.Length}) <> $1 || '{Path}'", baseUrl);
        }
        foreach (var (table, column) in AddressListColumns)
        {
            if (!HasTable(db, table)) continue;
            var earlier = db.Query($"SELECT DISTINCT {column} FROM {table} WHERE {column} LIKE '%\"http://127.0.0.1:%{Path}%'", r => r.GetString(0))
                .SelectMany(list => LoopbackOriginInList().Matches(list)).Select(m => m.Groups[1].Value)
                .Where(origin => origin != baseUrl).Distinct().ToList();
            foreach (var origin in earlier)
                moved += db.Exec($"UPDATE {table} SET {column} = replace({column}, $1, $2) WHERE instr({column}, $1) > 0",
                    "\"" + origin + Path, "\"" + baseUrl + Path);
        }
        return moved;
    }

    static bool HasTable(StoreDb db, string table) => db.Exists("SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = $1", table);

    /// <summary>The key of an address of an object stored by <paramref name="uid"/> on this server, or null.</summary>
    public static string? OwnedKey(StoreDb db, string address, long uid, params string[] origins)
        => KeyOf(address, origins) is { } key && db.Exists("SELECT 1 FROM uploads WHERE key = $1 AND uid = $2", key, uid) ? key : null;
}
