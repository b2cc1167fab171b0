/*
 * Runs one request's statements on the connection and transaction that ServiceStore.Run opens,
 * commits and disposes; nothing here ends either. Exec, Scalar and Rows build each statement
 * through Command, which binds its arguments through Param. Long converts what Scalar returns, and
 * Row takes its result from Rows.
 */
using System.Data.Common;

namespace Engine.Platform;

/// <summary>One request's connection and transaction, with small helpers that only ever bind values as parameters.</summary>
internal sealed class Sql(DbConnection connection, DbTransaction transaction)
{
    public DbConnection Connection { get; } = connection;
    public DbTransaction Transaction { get; } = transaction;

    internal static void Param(DbCommand cmd, string name, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        // Null has to become DBNull to be bound as SQL NULL. Bools and ints widen to long, so true
        // is sent as 1L and both databases get one integer type.
        p.Value = value switch { null => DBNull.Value, bool b => b ? 1L : 0L, int i => (long)i, _ => value };
        cmd.Parameters.Add(p);
    }

    private DbCommand Command(string sql, (string, object?)[] args)
    {
        var cmd = Connection.CreateCommand();
        cmd.Transaction = Transaction;
        cmd.CommandText = sql;
        foreach (var (n, v) in args) Param(cmd, n, v);
        return cmd;
    }

    public int Exec(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        return cmd.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        var r = cmd.ExecuteScalar();
        // No row and a NULL value both come back as null, so Long cannot tell them apart.
        return r is DBNull ? null : r;
    }

    public long? Long(string sql, params (string, object?)[] args) => Scalar(sql, args) switch
    {
        null => null,
        long l => l,
        int i => i,
        var o => Convert.ToInt64(o, System.Globalization.CultureInfo.InvariantCulture),
    };

    public List<T> Rows<T>(string sql, Func<DbDataReader, T> read, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        using var r = cmd.ExecuteReader();
        // Filled completely before the reader is disposed, which frees the connection for the
        // request's next statement.
        var list = new List<T>();
        while (r.Read()) list.Add(read(r));
        return list;
    }

    public T? Row<T>(string sql, Func<DbDataReader, T> read, params (string, object?)[] args) where T : class
    {
        // Every matching row is read, though only the first is kept.
        var rows = Rows(sql, read, args);
        return rows.Count > 0 ? rows[0] : null;
    }
}
