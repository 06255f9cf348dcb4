namespace Nubero.LocalBackend;

/// <summary>
/// Where an account's rows are and how they go when it is deleted. Every table with a <c>uid</c> column is
/// found from the schema, so a table added later is covered without a change here; the social tables name
/// their people in other columns and are listed. One transaction: the account is gone entirely or not at all.
/// </summary>
public static class AccountRows
{
    /// <summary>Columns besides <c>uid</c> that hold the account's id (table, column).</summary>
    public static readonly IReadOnlyList<(string table, string column)> OtherColumns =
    [
        ("friendships", "a"), ("friendships", "b"),
        ("friend_requests", "from_uid"), ("friend_requests", "to_uid"),
        ("social_messages", "sender_user_id"),
        ("conversation_members", "user_id"),
    ];

    /// <summary>Deletes the account: its direct chats and the groups it owns with everything in them, then every row naming it.</summary>
    public static void Delete(StoreDb db, long uid)
    {
        string phone = db.Scalar<string>("SELECT phone FROM users WHERE uid = $1", uid) ?? "";
        // Messages, members, mutes and read marks of these conversations go with them (foreign keys cascade).
        var owned = db.Query("""
            SELECT id FROM conversations WHERE (is_group = 1 AND owner = $1)
               OR (is_group = 0 AND id IN (SELECT conversation_id FROM conversation_members WHERE user_id = $1))
            """, r => r.GetInt64(0), uid);
        foreach (var id in owned)
        {
            OwnUploads.DeleteShownBy(db, id);
            db.Exec("DELETE FROM conversations WHERE id = $1", id);
        }
        foreach (var (table, column) in OtherColumns) db.Exec($"DELETE FROM {table} WHERE {column} = $1", uid);
        foreach (var table in UidTables(db).Where(t => t != "users")) db.Exec($"DELETE FROM {table} WHERE uid = $1", uid);
        if (phone.Length > 0)
        {
            db.Exec("DELETE FROM verify_tokens WHERE phone = $1", phone);
            db.Exec("DELETE FROM sms_resend WHERE phone = $1", phone);
        }
        db.Exec("DELETE FROM users WHERE uid = $1", uid);
    }

    /// <summary>The tables that have a <c>uid</c> column.</summary>
    public static List<string> UidTables(StoreDb db)
        => db.Query("""
            SELECT m.name FROM sqlite_master m JOIN pragma_table_info(m.name) c
            WHERE m.type = 'table' AND c.name = 'uid' ORDER BY m.name
            """, r => r.GetString(0));

    /// <summary>How many rows anywhere still name the account (0 after <see cref="Delete"/>).</summary>
    public static long Remaining(StoreDb db, long uid)
        => UidTables(db).Sum(t => db.Scalar<long>($"SELECT COUNT(*) FROM {t} WHERE uid = $1", uid))
           + OtherColumns.Sum(c => db.Scalar<long>($"SELECT COUNT(*) FROM {c.table} WHERE {c.column} = $1", uid));
}
