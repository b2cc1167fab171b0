/*
 * Creates the service's database tables and moves an older database forward to the version this
 * code expects. Migrate does all of it in one transaction: it reads the recorded version, runs the
 * scripts from that index on, replaces the version row and commits. Exec and Scalar are its small
 * helpers, and both run on that same transaction. A new schema step is a new entry at the end of
 * the script array; nothing else here has to change.
 */
using System.Data.Common;

namespace Engine.Platform;

/// <summary>
/// The service's tables, versioned: each entry of <see cref="Migrations"/> moves the schema one version on and is
/// applied once, inside a request's transaction, so processes starting together agree on the result.
/// </summary>
internal static class Schema
{
    /// <summary>
    /// The entry at index i moves version i to i + 1, so order matters, and an edit to an entry has
    /// no effect on databases already past it. The marks in braces are not SQL; Migrate passes each
    /// script through the dialect's Ddl before running it.
    /// </summary>
    internal static readonly string[] Migrations =
    {
        """
        CREATE TABLE players (name TEXT PRIMARY KEY, display_name TEXT NOT NULL, token_hash TEXT NOT NULL, created_at BIGINT NOT NULL);
        CREATE TABLE snapshots (player TEXT NOT NULL, name TEXT NOT NULL, data {BLOB} NOT NULL, played_time BIGINT NOT NULL,
            description TEXT NOT NULL, version BIGINT NOT NULL, device TEXT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (player, name));
        CREATE TABLE snapshot_bases (player TEXT NOT NULL, device TEXT NOT NULL, name TEXT NOT NULL, version BIGINT NOT NULL,
            PRIMARY KEY (player, device, name));
        CREATE TABLE snapshot_conflicts (id TEXT PRIMARY KEY, player TEXT NOT NULL, device TEXT NOT NULL, name TEXT NOT NULL,
            data {BLOB} NOT NULL, played_time BIGINT NOT NULL, description TEXT NOT NULL, created_at BIGINT NOT NULL);
        CREATE TABLE matches (id TEXT PRIMARY KEY, status TEXT NOT NULL, data {BLOB}, version BIGINT NOT NULL, current_player TEXT,
            automatch_open BIGINT NOT NULL, creator TEXT NOT NULL, created_at BIGINT NOT NULL, updated_at BIGINT NOT NULL);
        CREATE TABLE participants (match_id TEXT NOT NULL, player TEXT NOT NULL, seat BIGINT NOT NULL, status TEXT NOT NULL,
            outcome TEXT NOT NULL, dismissed BIGINT NOT NULL, PRIMARY KEY (match_id, player));
        CREATE INDEX participants_by_player ON participants (player);
        CREATE TABLE changes (seq {SERIAL}, player TEXT NOT NULL, match_id TEXT NOT NULL, at BIGINT NOT NULL);
        CREATE INDEX changes_by_player ON changes (player, seq);
        CREATE TABLE leaderboards (id TEXT PRIMARY KEY, lower_is_better BIGINT NOT NULL);
        CREATE TABLE scores (board TEXT NOT NULL, player TEXT NOT NULL, value BIGINT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (board, player));
        CREATE TABLE achievements (player TEXT NOT NULL, id TEXT NOT NULL, percent DOUBLE PRECISION NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (player, id));
        CREATE TABLE analytics (seq {SERIAL}, player TEXT NOT NULL, device TEXT NOT NULL, event TEXT NOT NULL, value DOUBLE PRECISION, at BIGINT NOT NULL);
        CREATE TABLE store_events (seq {SERIAL}, player TEXT NOT NULL, device TEXT NOT NULL, kind TEXT NOT NULL, target TEXT NOT NULL, at BIGINT NOT NULL);
        """,
    };

    public static int Latest => Migrations.Length;

    /// <summary>Brings the schema up to date; returns the version found before.</summary>
    internal static int Migrate(DbConnection c, SqlDialect dialect)
    {
        // Leaving this method by an exception disposes the transaction uncommitted, so the
        // recorded version never runs ahead of the tables.
        using var tx = dialect.BeginRequest(c);
        Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)");
        // MAX over an empty table gives one NULL row, which Scalar turns into null; a new database
        // therefore counts as version 0.
        long? found = Scalar(c, tx, "SELECT MAX(version) FROM schema_version") is long v ? v : null;
        int from = (int)(found ?? 0);
        // Without this check a database at version 2 with Latest at 1 would skip the loop and be
        // used with tables this code doesn't know.
        if (from > Latest)
            throw new InvalidOperationException($"The service database has schema version {from}, newer than this program's {Latest}.");
        // With Latest at 1, a database at 0 runs Migrations[0] and one at 1 runs nothing.
        for (int i = from; i < Latest; i++)
        {
            // The split is purely textual, so a script can't hold a semicolon inside a literal or
            // a trigger body.
            foreach (var statement in dialect.Ddl(Migrations[i]).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                Exec(c, tx, statement);
        }
        if (from < Latest)
        {
            // Delete and insert together keep the table at a single row.
            Exec(c, tx, "DELETE FROM schema_version");
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO schema_version (version) VALUES (@v)";
            Sql.Param(cmd, "@v", (long)Latest);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
        return from;
    }

    private static void Exec(DbConnection c, DbTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(DbConnection c, DbTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        var r = cmd.ExecuteScalar();
        // Widening int to long lets Migrate's "is long" test match whichever width the provider
        // returns; an unwidened 1 would be read as no version and run the first script again.
        return r is DBNull ? null : r is int i ? (long)i : r;
    }
}
