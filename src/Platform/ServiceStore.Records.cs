namespace Engine.Platform;

public sealed partial class ServiceStore
{
    // ---- leaderboards: each keeps every player's better value; a board's order is fixed by its first submission.

    public long SubmitScore(Caller caller, string board, long value, bool lowerIsBetter) => Run(s =>
    {
        Authenticate(s, caller);
        CheckText(board, "leaderboard id");
        bool lower = BoardOrder(s, board, lowerIsBetter);
        long? old = s.Long("SELECT value FROM scores WHERE board = @b AND player = @p", ("@b", board), ("@p", caller.Player));
        if (old is long o && (lower ? o <= value : o >= value)) return o;
        s.Exec("DELETE FROM scores WHERE board = @b AND player = @p", ("@b", board), ("@p", caller.Player));
        s.Exec("INSERT INTO scores (board, player, value, updated_at) VALUES (@b, @p, @v, @at)",
            ("@b", board), ("@p", caller.Player), ("@v", value), ("@at", Now));
        return value;
    });

    public IReadOnlyList<LeaderboardEntry> TopScores(Caller caller, string board, int count) => Run(s =>
    {
        Authenticate(s, caller);
        CheckText(board, "leaderboard id");
        return Scores(s, board, Math.Clamp(count, 1, 100));
    });

    private static bool BoardOrder(Sql s, string board, bool lowerIsBetter)
    {
        long? known = s.Long("SELECT lower_is_better FROM leaderboards WHERE id = @b", ("@b", board));
        if (known is long k) return k != 0;
        s.Exec("INSERT INTO leaderboards (id, lower_is_better) VALUES (@b, @l)", ("@b", board), ("@l", lowerIsBetter));
        return lowerIsBetter;
    }

    internal static List<LeaderboardEntry> Scores(Sql s, string board, int count)
    {
        bool lower = (s.Long("SELECT lower_is_better FROM leaderboards WHERE id = @b", ("@b", board)) ?? 1) != 0;
        // Both orders are written out in full so no text from outside ever reaches the statement.
        string order = lower ? "s.value ASC, s.updated_at ASC, s.player ASC" : "s.value DESC, s.updated_at ASC, s.player ASC";
        var rows = s.Rows($"""
            SELECT s.player, COALESCE(p.display_name, s.player), s.value FROM scores s LEFT JOIN players p ON p.name = s.player
            WHERE s.board = @b ORDER BY {order} LIMIT @n
            """, r => (r.GetString(0), r.GetString(1), r.GetInt64(2)), ("@b", board), ("@n", (long)count));
        var list = new List<LeaderboardEntry>();
        for (int i = 0; i < rows.Count; i++)
        {
            // Equal values share a rank.
            int rank = i > 0 && rows[i].Item3 == rows[i - 1].Item3 ? list[i - 1].Rank : i + 1;
            list.Add(new LeaderboardEntry(rank, rows[i].Item1, rows[i].Item2, rows[i].Item3));
        }
        return list;
    }

    /// <summary>Every leaderboard of the service, by id.</summary>
    public IReadOnlyList<string> Boards(Caller caller) => Run(s =>
    {
        Authenticate(s, caller);
        return (IReadOnlyList<string>)s.Rows("SELECT id FROM leaderboards ORDER BY id", r => r.GetString(0));
    });

    // ---- achievements: progress in percent, 100 = unlocked

    public AchievementState IncrementAchievement(Caller caller, string id, double percent) => Run(s =>
    {
        Authenticate(s, caller);
        CheckText(id, "achievement id");
        if (!(percent > 0) || percent > 100) throw new ServiceException(ServiceError.BadRequest, "A step is above 0 and at most 100 percent.");
        double old = Achievement(s, caller.Player, id);
        return SetAchievement(s, caller.Player, id, Math.Min(100, old + percent));
    });

    /// <summary>Reports an achievement's whole progress so far: the stored value rises to it and never falls.</summary>
    public AchievementState ReportAchievement(Caller caller, string id, double percent) => Run(s =>
    {
        Authenticate(s, caller);
        CheckText(id, "achievement id");
        if (!(percent >= 0) || percent > 100) throw new ServiceException(ServiceError.BadRequest, "Progress is from 0 to 100 percent.");
        double old = Achievement(s, caller.Player, id);
        return SetAchievement(s, caller.Player, id, Math.Max(old, percent));
    });

    public AchievementState UnlockAchievement(Caller caller, string id) => Run(s =>
    {
        Authenticate(s, caller);
        CheckText(id, "achievement id");
        return SetAchievement(s, caller.Player, id, 100);
    });

    public IReadOnlyList<AchievementState> Achievements(Caller caller) => Run(s =>
    {
        Authenticate(s, caller);
        return s.Rows("SELECT id, percent FROM achievements WHERE player = @p ORDER BY id",
            r => new AchievementState(r.GetString(0), r.GetDouble(1), r.GetDouble(1) >= 100), ("@p", caller.Player));
    });

    public int ResetAchievements(Caller caller) => Run(s =>
    {
        Authenticate(s, caller);
        return s.Exec("DELETE FROM achievements WHERE player = @p", ("@p", caller.Player));
    });

    private static double Achievement(Sql s, string player, string id) =>
        s.Scalar("SELECT percent FROM achievements WHERE player = @p AND id = @id", ("@p", player), ("@id", id)) is double d ? d : 0;

    private AchievementState SetAchievement(Sql s, string player, string id, double percent)
    {
        percent = Math.Max(percent, Achievement(s, player, id));
        s.Exec("DELETE FROM achievements WHERE player = @p AND id = @id", ("@p", player), ("@id", id));
        s.Exec("INSERT INTO achievements (player, id, percent, updated_at) VALUES (@p, @id, @pc, @at)",
            ("@p", player), ("@id", id), ("@pc", percent), ("@at", Now));
        return new AchievementState(id, percent, percent >= 100);
    }

    // ---- sinks: analytics design events and store pages / toasts, recorded as they come

    public void RecordEvent(Caller caller, string eventId, double? value) => Run(s =>
    {
        Authenticate(s, caller);
        CheckText(eventId, "event id");
        if (value is double v && !double.IsFinite(v)) throw new ServiceException(ServiceError.BadRequest, "An event value must be a finite number.");
        s.Exec("INSERT INTO analytics (player, device, event, value, at) VALUES (@p, @d, @e, @v, @at)",
            ("@p", caller.Player), ("@d", caller.Device), ("@e", eventId), ("@v", value), ("@at", Now));
        return 0;
    });

    public static readonly string[] StoreKinds = { "app_page", "developer_page", "toast" };

    public void RecordStoreEvent(Caller caller, string kind, string target) => Run(s =>
    {
        Authenticate(s, caller);
        if (!StoreKinds.Contains(kind)) throw new ServiceException(ServiceError.BadRequest, "Unknown store action.");
        CheckText(target, "store target");
        s.Exec("INSERT INTO store_events (player, device, kind, target, at) VALUES (@p, @d, @k, @t, @at)",
            ("@p", caller.Player), ("@d", caller.Device), ("@k", kind), ("@t", target), ("@at", Now));
        return 0;
    });
}
