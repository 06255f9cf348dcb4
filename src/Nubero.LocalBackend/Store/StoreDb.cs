using Microsoft.Data.Sqlite;

namespace Nubero.LocalBackend;

/// <summary>
/// Commands on the store inside one <see cref="BackendStore.Read{T}"/> or <see cref="BackendStore.Write{T}"/>
/// call. Arguments bind to $1, $2, ... in order, so no text of a request ever becomes part of the SQL.
/// </summary>
public sealed class StoreDb
{
    readonly BackendStore store;
    readonly SqliteConnection connection;
    readonly Dictionary<string, SqliteCommand> prepared;
    readonly SqliteTransaction? transaction;

    internal StoreDb(BackendStore store, SqliteConnection connection, Dictionary<string, SqliteCommand> prepared, SqliteTransaction? transaction)
    {
        this.store = store;
        this.connection = connection;
        this.prepared = prepared;
        this.transaction = transaction;
    }

    public int Exec(string sql, params object?[] args) => Command(sql, args).ExecuteNonQuery();

    /// <summary>The first column of the first row, or default when there is none.</summary>
    public T? Scalar<T>(string sql, params object?[] args)
    {
        var value = Command(sql, args).ExecuteScalar();
        if (value is null or DBNull) return default;
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> row, params object?[] args)
    {
        using var reader = Command(sql, args).ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(row(reader));
        return rows;
    }

    /// <summary>The first row, or null.</summary>
    public T? First<T>(string sql, Func<SqliteDataReader, T> row, params object?[] args) where T : class
    {
        using var reader = Command(sql, args).ExecuteReader();
        return reader.Read() ? row(reader) : null;
    }

    public bool Exists(string sql, params object?[] args)
    {
        using var reader = Command(sql, args).ExecuteReader();
        return reader.Read();
    }

    /// <summary>The next value of a named counter (see <see cref="CoreTables.FirstIdOf"/>).</summary>
    public long NextId(string counter)
        => Scalar<long>("INSERT INTO counters(name, value) VALUES ($1, $2) ON CONFLICT(name) DO UPDATE SET value = value + 1 RETURNING value",
            counter, CoreTables.FirstIdOf(counter));

    SqliteCommand Command(string sql, object?[] args)
    {
        // Statements are prepared once per connection: the stand-in runs the same few hundred again and again.
        if (!prepared.TryGetValue(sql, out var cmd))
        {
            cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            prepared[sql] = cmd;
        }
        cmd.Transaction = transaction;
        store.statementCount++;
        cmd.Parameters.Clear();
        for (int i = 0; i < args.Length; i++)
            cmd.Parameters.AddWithValue("$" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), args[i] switch
            {
                null => DBNull.Value,
                bool b => b ? 1L : 0L,
                var v => v,
            });
        return cmd;
    }
}
