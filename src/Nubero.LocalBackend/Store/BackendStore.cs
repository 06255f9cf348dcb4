using System.Reflection;
using Microsoft.Data.Sqlite;

namespace Nubero.LocalBackend;

/// <summary>
/// The stand-in's state in one embedded SQLite database: a file (kept across runs) or a private in-memory
/// database (tests). At open it reads the versions the file records: a file of a newer layout, or one whose
/// table set is newer than this build knows or unknown to it, is refused untouched; otherwise the pending
/// steps of every <see cref="StoreTables"/> are applied in one transaction. One connection, used under a lock:
/// every <see cref="Write{T}"/> is one transaction, and a write inside a write joins the outer one.
/// </summary>
public sealed class BackendStore : IDisposable
{
    /// <summary>The layout of the version table itself (PRAGMA user_version).</summary>
    public const int LayoutVersion = 1;

    const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    readonly object gate = new();
    readonly SqliteConnection connection;
    readonly Dictionary<string, SqliteCommand> prepared = new(StringComparer.Ordinal);
    SqliteTransaction? current;
    bool disposed;

    BackendStore(SqliteConnection connection, string? path)
    {
        this.connection = connection;
        Path = path;
    }

    /// <summary>The database file; null for an in-memory store.</summary>
    public string? Path { get; }

    /// <summary>Every table set of this build: the public static <see cref="StoreTables"/> fields of this assembly.</summary>
    public static IReadOnlyList<StoreTables> KnownTables { get; } = typeof(BackendStore).Assembly.GetTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
        .Where(f => f.FieldType == typeof(StoreTables) && f.IsInitOnly)
        .Select(f => (StoreTables)f.GetValue(null)!)
        .Distinct()
        .OrderBy(t => t.Owner == StoreTables.CoreOwner ? 0 : 1).ThenBy(t => t.Owner, StringComparer.Ordinal)
        .ToList();

    /// <summary>A private store that lives as long as this object.</summary>
    public static BackendStore OpenInMemory(IReadOnlyList<StoreTables>? tables = null)
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        var store = new BackendStore(connection, null);
        store.Prepare(tables ?? KnownTables);
        return store;
    }

    /// <summary>
    /// The store in a file, made if missing (its folder too, owner-only). Throws
    /// <see cref="BackendStoreRefusedException"/> for a file this build must not change.
    /// </summary>
    public static BackendStore OpenFile(string path, IReadOnlyList<StoreTables>? tables = null)
    {
        path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, OwnerOnlyFolder);
        }
        if (!File.Exists(path))
        {
            // Made empty and owner-only before SQLite opens it; its journal files take the same mode.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnlyFile;
            try { using (new FileStream(path, options)) { } }
            catch (IOException) when (File.Exists(path)) { }
        }
        else if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnlyFile) != 0)
        {
            File.SetUnixFileMode(path, OwnerOnlyFile);
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            var store = new BackendStore(connection, path);
            store.Prepare(tables ?? KnownTables);
            return store;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new BackendStoreRefusedException($"数据库 {path} 无法打开（{e.Message}），未做任何改动。可删除它，或用 --db 指定另一个文件。", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Reads under the store's lock (one consistent view).</summary>
    public T Read<T>(Func<StoreDb, T> read)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return read(new StoreDb(this, connection, prepared, current));
        }
    }

    /// <summary>Changes in one transaction: all of them are kept, or none when the callback throws.</summary>
    public T Write<T>(Func<StoreDb, T> write)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (current != null) return write(new StoreDb(this, connection, prepared, current));
            current = connection.BeginTransaction();
            try
            {
                var result = write(new StoreDb(this, connection, prepared, current));
                current.Commit();
                return result;
            }
            finally
            {
                current.Dispose();
                current = null;
            }
        }
    }

    public void Write(Action<StoreDb> write) => Write(db => { write(db); return 0; });

    /// <summary>How many statements this store has run so far (a test counts what one answer costs).</summary>
    public long StatementCount
    {
        get { lock (gate) return statementCount; }
    }

    internal long statementCount;

    /// <summary>The text of every statement run on this store so far, each once (its query plans can be read back).</summary>
    public IReadOnlyList<string> StatementsRun()
    {
        lock (gate) return prepared.Keys.ToList();
    }

    /// <summary>The next value of a named counter (ids of messages, groups, ...), kept in the store.</summary>
    /// <summary>
    /// Copies the write-ahead log into the database file and empties the log, so that what a delete wiped is
    /// gone from both files; nothing for a store in memory.
    /// </summary>
    public void Checkpoint()
    {
        if (Path == null) return;
        lock (gate)
        {
            if (disposed || current != null) return;
            new StoreDb(this, connection, prepared, null).Scalar<long>("PRAGMA wal_checkpoint(TRUNCATE)");
        }
    }

    public long NextId(string counter) => Write(db => db.NextId(counter));

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            foreach (var cmd in prepared.Values) cmd.Dispose();
            prepared.Clear();
            connection.Dispose();
        }
    }

    void Prepare(IReadOnlyList<StoreTables> tables)
    {
        var db = new StoreDb(this, connection, prepared, null);
        int layout = db.Scalar<int>("PRAGMA user_version");
        var recorded = new Dictionary<string, int>(StringComparer.Ordinal);
        if (db.Exists("SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'schema_versions'"))
            foreach (var (owner, version) in db.Query("SELECT owner, version FROM schema_versions", r => (r.GetString(0), r.GetInt32(1))))
                recorded[owner] = version;
        Refuse(layout, recorded, tables);

        if (Path != null)
        {
            db.Exec("PRAGMA journal_mode = WAL");
            db.Exec("PRAGMA synchronous = NORMAL");
        }
        db.Exec("PRAGMA foreign_keys = ON");
        // Deleted rows are overwritten with zeros, so a deleted account's texts do not linger in free pages.
        db.Exec("PRAGMA secure_delete = ON");
        Write(tx =>
        {
            tx.Exec("CREATE TABLE IF NOT EXISTS schema_versions (owner TEXT PRIMARY KEY, version INTEGER NOT NULL)");
            tx.Exec($"PRAGMA user_version = {LayoutVersion}");
            foreach (var set in tables)
            {
                int have = recorded.GetValueOrDefault(set.Owner);
                for (int step = have; step < set.Version; step++) set.Migrations[step](tx);
                if (set.Version > have)
                    tx.Exec("INSERT INTO schema_versions(owner, version) VALUES ($1, $2) ON CONFLICT(owner) DO UPDATE SET version = excluded.version",
                        set.Owner, set.Version);
            }
        });
    }

    void Refuse(int layout, Dictionary<string, int> recorded, IReadOnlyList<StoreTables> tables)
    {
        string where = Path ?? "(内存)";
        if (layout > LayoutVersion)
            throw new BackendStoreRefusedException(
                $"数据库 {where} 来自更新版本的本地后端（格式版本 {layout}，本程序支持到 {LayoutVersion}），未做任何改动。请用更新的版本打开它，或用 --db 指定另一个文件。");
        foreach (var (owner, version) in recorded.OrderBy(r => r.Key, StringComparer.Ordinal))
        {
            var known = tables.FirstOrDefault(t => t.Owner == owner);
            if (known == null || version > known.Version)
                throw new BackendStoreRefusedException(
                    $"数据库 {where} 来自更新版本的本地后端（表 {owner} 版本 {version}，本程序支持到 {known?.Version ?? 0}），未做任何改动。请用更新的版本打开它，或用 --db 指定另一个文件。");
        }
        if (layout == 0 && recorded.Count == 0
            && new StoreDb(this, connection, prepared, null).Exists("SELECT 1 FROM sqlite_master WHERE type = 'table'"))
            throw new BackendStoreRefusedException($"数据库 {where} 不是本地后端的数据库（它已有别的表），未做任何改动。请用 --db 指定另一个文件。");
    }
}
