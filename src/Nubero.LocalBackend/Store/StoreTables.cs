namespace Nubero.LocalBackend;

/// <summary>One step of a table set's schema: run once, in a transaction, when a store is below its version.</summary>
public delegate void StoreMigration(StoreDb db);

/// <summary>
/// The tables of one part of the stand-in and the steps that build them, oldest first; step N brings the part
/// to version N. A route file that keeps data declares <c>public static readonly StoreTables Tables</c> and the
/// store finds it at open (see <see cref="BackendStore"/>). To change a table, append a step; never edit a
/// step that has landed, because stores made by it already exist. The core set (users, sessions, counters) is
/// applied first; every other set may use it and its own tables.
/// </summary>
public sealed record StoreTables(string Owner, IReadOnlyList<StoreMigration> Migrations)
{
    public const string CoreOwner = "core";

    public int Version => Migrations.Count;

    /// <summary>A step that runs SQL statements.</summary>
    public static StoreMigration Sql(string sql) => db => db.Exec(sql);
}
