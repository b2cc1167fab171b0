using System.Data.Common;

namespace Engine.Platform;

/// <summary>
/// What differs between the two databases the service runs on: column types in the schema and how a request takes
/// the write lock. Every statement the rules run is shared and uses parameters only.
/// </summary>
public sealed class SqlDialect
{
    public string Name { get; }
    private readonly string _serial, _blob;
    private readonly Func<DbConnection, DbTransaction> _begin;

    private SqlDialect(string name, string serial, string blob, Func<DbConnection, DbTransaction> begin)
    {
        Name = name; _serial = serial; _blob = blob; _begin = begin;
    }

    /// <summary>SQLite: BEGIN IMMEDIATE takes the file's one write lock at the start, so requests never interleave.</summary>
    public static SqlDialect Sqlite { get; } = new("sqlite", "INTEGER PRIMARY KEY AUTOINCREMENT", "BLOB",
        c => ((Microsoft.Data.Sqlite.SqliteConnection)c).BeginTransaction(deferred: false));

    /// <summary>PostgreSQL: one transaction-scoped advisory lock serialises requests the same way.</summary>
    public static SqlDialect Postgres { get; } = new("postgres", "BIGSERIAL PRIMARY KEY", "BYTEA", c =>
    {
        var tx = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT pg_advisory_xact_lock(7341001)";
        cmd.ExecuteNonQuery();
        return tx;
    });

    public DbTransaction BeginRequest(DbConnection c) => _begin(c);

    /// <summary>The schema text with this database's types put in.</summary>
    public string Ddl(string template) => template.Replace("{SERIAL}", _serial).Replace("{BLOB}", _blob);
}
