using System.Data.Common;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Platform;

/// <summary>Who makes a request: the player's name, the token its first registration issued, and its device.</summary>
public readonly record struct Caller(string Player, string Token, string Device);

/// <summary>
/// The service's rules over one database (SQLite embedded, PostgreSQL on the server): players and tokens, saved
/// games, turn-based matches with a change feed, leaderboards, achievements and the event sinks. Each request runs in
/// one transaction that holds the write lock from its start, so concurrent processes and server threads never see
/// half a request. Every statement binds its values as parameters.
/// </summary>
public sealed partial class ServiceStore
{
    public const int MaxDataBytes = 512 * 1024;
    public const int MaxTextLength = 200;

    private readonly Func<DbConnection> _open;
    private readonly SqlDialect _dialect;
    private readonly Func<long> _now;

    public ServiceStore(Func<DbConnection> open, SqlDialect dialect, Func<long>? nowMs = null)
    {
        _open = open;
        _dialect = dialect;
        _now = nowMs ?? (() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        using var c = _open();
        Schema.Migrate(c, _dialect);
    }

    public SqlDialect Dialect => _dialect;

    /// <summary>Runs one request in one transaction; nothing of it is kept unless the body returns.</summary>
    internal T Run<T>(Func<Sql, T> body)
    {
        using var c = _open();
        using var tx = _dialect.BeginRequest(c);
        var result = body(new Sql(c, tx));
        tx.Commit();
        return result;
    }

    private long Now => _now();

    // ---- players and tokens

    /// <summary>First registration of a name: issues its token. A known name is refused.</summary>
    public string Register(string name, string displayName, string device)
    {
        CheckName(name, "player name");
        CheckName(device, "device");
        displayName = string.IsNullOrWhiteSpace(displayName) ? name : CheckText(displayName, "display name");
        string token = NewSecret(32);
        Run(s =>
        {
            if (s.Long("SELECT COUNT(*) FROM players WHERE name = @n", ("@n", name)) > 0)
                throw new ServiceException(ServiceError.Unauthorized, $"The player name '{name}' is taken.");
            s.Exec("INSERT INTO players (name, display_name, token_hash, created_at) VALUES (@n, @d, @t, @at)",
                ("@n", name), ("@d", displayName), ("@t", Hash(token)), ("@at", Now));
            return 0;
        });
        return token;
    }

    /// <summary>Checks the caller's token; returns the player as the service knows it.</summary>
    public ServicePlayer SignIn(Caller caller) => Run(s => Authenticate(s, caller));

    public IReadOnlyList<ServicePlayer> Players(Caller caller) => Run(s =>
    {
        Authenticate(s, caller);
        return s.Rows("SELECT name, display_name FROM players ORDER BY name", r => new ServicePlayer(r.GetString(0), r.GetString(1)));
    });

    private static ServicePlayer Authenticate(Sql s, Caller caller)
    {
        if (string.IsNullOrEmpty(caller.Player) || string.IsNullOrEmpty(caller.Token))
            throw new ServiceException(ServiceError.Unauthorized, "A player name and token are needed.");
        CheckName(caller.Device, "device");
        var row = s.Row("SELECT display_name, token_hash FROM players WHERE name = @n",
            r => new[] { r.GetString(0), r.GetString(1) }, ("@n", caller.Player));
        if (row == null || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(row[1]), Encoding.ASCII.GetBytes(Hash(caller.Token))))
            throw new ServiceException(ServiceError.Unauthorized, "Unknown player or wrong token.");
        return new ServicePlayer(caller.Player, row[0]);
    }

    // ---- saved games

    /// <summary>Outcome of opening or committing a snapshot: the snapshot, nothing stored, or a conflict of two.</summary>
    public sealed record SnapshotOutcome(Snapshot? Snapshot, Snapshot? Conflicting, string? ConflictId)
    {
        public bool IsConflict => ConflictId != null;
    }

    public SnapshotOutcome OpenSnapshot(Caller caller, string name) => Run(s =>
    {
        Authenticate(s, caller);
        CheckText(name, "snapshot name");
        var current = CurrentSnapshot(s, caller.Player, name);
        var pending = PendingConflict(s, caller, name);
        if (pending != null && current != null) return new SnapshotOutcome(current, pending.Value.snapshot, pending.Value.id);
        if (current == null) return new SnapshotOutcome(null, null, null);
        SetBase(s, caller, name, current.Version);
        return new SnapshotOutcome(current, null, null);
    });

    /// <summary>
    /// Writes a snapshot when this device saw the newest version (or none is stored). When another device wrote since
    /// this one last read or wrote, nothing is overwritten: the write is kept as a conflict, offered with the stored one.
    /// </summary>
    public SnapshotOutcome CommitSnapshot(Caller caller, string name, byte[] data, long playedTime, string description) => Run(s =>
    {
        Authenticate(s, caller);
        CheckText(name, "snapshot name");
        CheckData(data);
        description = CheckText(description ?? "", "description", allowEmpty: true);
        var current = CurrentSnapshot(s, caller.Player, name);
        long? seen = s.Long("SELECT version FROM snapshot_bases WHERE player = @p AND device = @d AND name = @n",
            ("@p", caller.Player), ("@d", caller.Device), ("@n", name));
        var pending = PendingConflict(s, caller, name);
        if (current == null || (pending == null && seen == current.Version))
            return new SnapshotOutcome(WriteSnapshot(s, caller, name, data, playedTime, description, current), null, null);
        string id = pending?.id ?? NewId();
        s.Exec("DELETE FROM snapshot_conflicts WHERE id = @id", ("@id", id));
        s.Exec("""
            INSERT INTO snapshot_conflicts (id, player, device, name, data, played_time, description, created_at)
            VALUES (@id, @p, @d, @n, @data, @pt, @desc, @at)
            """, ("@id", id), ("@p", caller.Player), ("@d", caller.Device), ("@n", name), ("@data", data),
            ("@pt", playedTime), ("@desc", description), ("@at", Now));
        var mine = new Snapshot(name, data, playedTime, description, 0, caller.Device, Now);
        return new SnapshotOutcome(current, mine, id);
    });

    /// <summary>Settles a conflict: keep this device's write (it becomes the newest version) or the stored snapshot.</summary>
    public Snapshot ResolveConflict(Caller caller, string name, string conflictId, bool keepMine) => Run(s =>
    {
        Authenticate(s, caller);
        var pending = PendingConflict(s, caller, name);
        if (pending == null || pending.Value.id != conflictId)
            throw new ServiceException(ServiceError.NotFound, "No such conflict for this device.");
        s.Exec("DELETE FROM snapshot_conflicts WHERE id = @id", ("@id", conflictId));
        var current = CurrentSnapshot(s, caller.Player, name);
        var mine = pending.Value.snapshot;
        if (keepMine || current == null)
            return WriteSnapshot(s, caller, name, mine.Data, mine.PlayedTime, mine.Description, current);
        SetBase(s, caller, name, current.Version);
        return current;
    });

    public bool DeleteSnapshot(Caller caller, string name) => Run(s =>
    {
        Authenticate(s, caller);
        var args = new[] { ("@p", (object?)caller.Player), ("@n", name) };
        s.Exec("DELETE FROM snapshot_conflicts WHERE player = @p AND name = @n", args);
        s.Exec("DELETE FROM snapshot_bases WHERE player = @p AND name = @n", args);
        return s.Exec("DELETE FROM snapshots WHERE player = @p AND name = @n", args) > 0;
    });

    private Snapshot WriteSnapshot(Sql s, Caller caller, string name, byte[] data, long playedTime, string description, Snapshot? current)
    {
        long version = (current?.Version ?? 0) + 1;
        s.Exec("DELETE FROM snapshots WHERE player = @p AND name = @n", ("@p", caller.Player), ("@n", name));
        s.Exec("""
            INSERT INTO snapshots (player, name, data, played_time, description, version, device, updated_at)
            VALUES (@p, @n, @data, @pt, @desc, @v, @d, @at)
            """, ("@p", caller.Player), ("@n", name), ("@data", data), ("@pt", playedTime), ("@desc", description),
            ("@v", version), ("@d", caller.Device), ("@at", Now));
        SetBase(s, caller, name, version);
        return new Snapshot(name, data, playedTime, description, version, caller.Device, Now);
    }

    private static void SetBase(Sql s, Caller caller, string name, long version)
    {
        s.Exec("DELETE FROM snapshot_bases WHERE player = @p AND device = @d AND name = @n",
            ("@p", caller.Player), ("@d", caller.Device), ("@n", name));
        s.Exec("INSERT INTO snapshot_bases (player, device, name, version) VALUES (@p, @d, @n, @v)",
            ("@p", caller.Player), ("@d", caller.Device), ("@n", name), ("@v", version));
    }

    private static Snapshot? CurrentSnapshot(Sql s, string player, string name) => s.Row(
        "SELECT name, data, played_time, description, version, device, updated_at FROM snapshots WHERE player = @p AND name = @n",
        r => new Snapshot(r.GetString(0), r.GetFieldValue<byte[]>(1), r.GetInt64(2), r.GetString(3), r.GetInt64(4), r.GetString(5), r.GetInt64(6)),
        ("@p", player), ("@n", name));

    private static (string id, Snapshot snapshot)? PendingConflict(Sql s, Caller caller, string name)
    {
        var rows = s.Rows("SELECT id, data, played_time, description, created_at FROM snapshot_conflicts WHERE player = @p AND device = @d AND name = @n",
            r => (r.GetString(0), new Snapshot(name, r.GetFieldValue<byte[]>(1), r.GetInt64(2), r.GetString(3), 0, caller.Device, r.GetInt64(4))),
            ("@p", caller.Player), ("@d", caller.Device), ("@n", name));
        return rows.Count > 0 ? rows[0] : null;
    }

    // ---- checks

    internal static void CheckName(string? name, string what)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 40 || !name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.'))
            throw new ServiceException(ServiceError.BadRequest, $"A {what} is 1 to 40 letters, digits, '-', '_' or '.'.");
    }

    internal static string CheckText(string? text, string what, bool allowEmpty = false)
    {
        text ??= "";
        if ((!allowEmpty && text.Length == 0) || text.Length > MaxTextLength || text.Any(char.IsControl))
            throw new ServiceException(ServiceError.BadRequest, $"The {what} must be 1 to {MaxTextLength} printable characters.");
        return text;
    }

    internal static void CheckData(byte[]? data)
    {
        if (data == null) throw new ServiceException(ServiceError.BadRequest, "Data is missing.");
        if (data.Length > MaxDataBytes) throw new ServiceException(ServiceError.TooLarge, $"Data is limited to {MaxDataBytes} bytes.");
    }

    internal static string NewSecret(int bytes) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Ids of matches and conflicts: 16 hex digits, safe on any command line.</summary>
    internal static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
