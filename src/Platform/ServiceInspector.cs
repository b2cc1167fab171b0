namespace Engine.Platform;

/// <summary>Read-only views of the whole database for the command-line tool (no tokens are ever shown).</summary>
public static class ServiceInspector
{
    public sealed record SnapshotRow(string Player, string Name, long Version, long PlayedTime, int Bytes, string Device, int PendingConflicts);
    public sealed record MatchRow(string Id, string Status, string? Current, long Version, int Bytes, string Participants);

    public static IReadOnlyList<ServicePlayer> Players(ServiceStore store) => store.Run(s =>
        s.Rows("SELECT name, display_name FROM players ORDER BY name", r => new ServicePlayer(r.GetString(0), r.GetString(1))));

    public static IReadOnlyList<SnapshotRow> Snapshots(ServiceStore store) => store.Run(s => s.Rows("""
        SELECT n.player, n.name, n.version, n.played_time, n.data, n.device,
          (SELECT COUNT(*) FROM snapshot_conflicts c WHERE c.player = n.player AND c.name = n.name)
        FROM snapshots n ORDER BY n.player, n.name
        """, r => new SnapshotRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetFieldValue<byte[]>(4).Length,
            r.GetString(5), (int)r.GetInt64(6))));

    public static IReadOnlyList<MatchRow> Matches(ServiceStore store, string? player) => store.Run(s =>
    {
        var ids = s.Rows("SELECT id FROM matches ORDER BY created_at, id", r => r.GetString(0));
        var rows = new List<MatchRow>();
        foreach (var id in ids)
        {
            var m = ServiceStore.LoadMatch(s, id, player ?? "")!;
            if (player != null && m.Local == null) continue;
            rows.Add(new MatchRow(m.Id, m.Status.ToString() + (m.AutomatchSlotOpen ? " (open seat)" : ""), m.CurrentParticipant, m.Version,
                m.Data?.Length ?? 0, string.Join(", ", m.Participants.Select(p => $"{p.PlayerId} {p.Status}{(p.Outcome != MatchOutcome.None ? " " + p.Outcome : "")}"))));
        }
        return (IReadOnlyList<MatchRow>)rows;
    });

    public static IReadOnlyList<string> Leaderboards(ServiceStore store) => store.Run(s =>
        s.Rows("SELECT id FROM leaderboards ORDER BY id", r => r.GetString(0)));

    public static IReadOnlyList<LeaderboardEntry> Scores(ServiceStore store, string board, int count) =>
        store.Run(s => ServiceStore.Scores(s, board, count));

    public sealed record EventRow(string Player, string Device, string Event, double? Value);

    /// <summary>The analytics design events in the order they were recorded (one player's, or everyone's).</summary>
    public static IReadOnlyList<EventRow> Events(ServiceStore store, string? player = null) => store.Run(s =>
    {
        static EventRow Read(System.Data.Common.DbDataReader r) =>
            new(r.GetString(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetDouble(3));
        return (IReadOnlyList<EventRow>)(player == null
            ? s.Rows("SELECT player, device, event, value FROM analytics ORDER BY seq", Read)
            : s.Rows("SELECT player, device, event, value FROM analytics WHERE player = @p ORDER BY seq", Read, ("@p", player)));
    });

    public static long Count(ServiceStore store, string table) => store.Run(s => s.Long(table switch
    {
        // Only these fixed statements can run; the name picks one.
        "analytics" => "SELECT COUNT(*) FROM analytics",
        "store_events" => "SELECT COUNT(*) FROM store_events",
        "changes" => "SELECT COUNT(*) FROM changes",
        _ => throw new ArgumentException("unknown table", nameof(table)),
    }) ?? 0);
}
