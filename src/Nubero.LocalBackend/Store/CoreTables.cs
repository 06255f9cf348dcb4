namespace Nubero.LocalBackend;

/// <summary>
/// The tables every part uses: the people (the demo user and the simulated friends), their sessions (tokens
/// kept as SHA-256 digests with their expiry, never in the clear), the id counters and the demo seeds done.
/// </summary>
public static class CoreTables
{
    public const string MessageCounter = "message";
    public const string SocialCounter = "social";
    /// <summary>The uids of accounts made at sign-in (clear of the seeded people).</summary>
    public const string AccountCounter = "account";

    public static readonly StoreTables Tables = new(StoreTables.CoreOwner,
    [
        StoreTables.Sql("""
            CREATE TABLE counters (name TEXT PRIMARY KEY, value INTEGER NOT NULL);
            CREATE TABLE users (
                uid INTEGER PRIMARY KEY,
                nickname TEXT NOT NULL,
                phone TEXT NOT NULL DEFAULT '',
                avatar_url TEXT NOT NULL DEFAULT '',
                current_character_id INTEGER NOT NULL DEFAULT 1);
            CREATE TABLE sessions (
                token_hash TEXT PRIMARY KEY,
                uid INTEGER NOT NULL REFERENCES users(uid),
                expires_at INTEGER NOT NULL);
            CREATE INDEX sessions_by_uid ON sessions(uid);
            INSERT INTO users(uid, nickname, phone) VALUES (10001, '小云', '13800000000');
            """),
        // Which optional demo data a store already holds, so it is seeded once.
        StoreTables.Sql("CREATE TABLE seeds (name TEXT PRIMARY KEY)"),
        // Sign-in finds an account by its number.
        StoreTables.Sql("CREATE INDEX users_by_phone ON users(phone)"),
    ]);

    /// <summary>The first value a counter hands out (ids stay clear of the seeded ones).</summary>
    public static long FirstIdOf(string counter) => counter switch
    {
        MessageCounter => 1001,
        SocialCounter => 5001,
        AccountCounter => 20001,
        _ => 1,
    };
}
