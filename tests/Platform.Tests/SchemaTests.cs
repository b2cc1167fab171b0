/*
 * Checks on a real SQLite file that the store uses write-ahead logging and records Schema.Latest,
 * then raises the recorded version to 99 and expects the store to refuse to open.
 */
using Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Platform.Tests;

public class SchemaTests
{
    [Fact]
    public void The_file_is_in_wal_mode_at_the_latest_version_and_a_newer_file_is_refused()
    {
        using var f = new ServiceFixture();
        // Joining opens the store, which creates the file and tables that the raw connection
        // reads.
        f.Join("ann");
        using (var c = new SqliteConnection($"Data Source={f.DatabasePath}"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", cmd.ExecuteScalar());
            cmd.CommandText = "SELECT version FROM schema_version";
            Assert.Equal((long)Schema.Latest, cmd.ExecuteScalar());
            cmd.CommandText = "UPDATE schema_version SET version = 99";
            cmd.ExecuteNonQuery();
        }
        var e = Assert.Throws<InvalidOperationException>(() => EmbeddedTransport.OpenStore(f.DatabasePath));
        Assert.Contains("newer", e.Message);
    }
}
