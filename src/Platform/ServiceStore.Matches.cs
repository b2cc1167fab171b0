namespace Engine.Platform;

public sealed partial class ServiceStore
{
    public const int MaxParticipants = 4;

    /// <summary>A new match against named opponents (each gets an invitation whose id is the match id), or an automatic one.</summary>
    public TurnBasedMatch CreateMatch(Caller caller, MatchRequest request) => Run(s =>
    {
        Authenticate(s, caller);
        var opponents = request.Opponents?.Distinct().ToList() ?? new List<string>();
        if (request.Automatch == (opponents.Count > 0) || opponents.Count > MaxParticipants - 1)
            throw new ServiceException(ServiceError.BadRequest, "A match names 1 to 3 opponents, or asks for an automatic one.");
        foreach (var o in opponents)
        {
            CheckName(o, "player name");
            if (o == caller.Player) throw new ServiceException(ServiceError.BadRequest, "A player cannot invite itself.");
            if (s.Long("SELECT COUNT(*) FROM players WHERE name = @n", ("@n", o)) == 0)
                throw new ServiceException(ServiceError.NotFound, $"No player named '{o}'.");
        }
        long now = Now;
        if (request.Automatch)
        {
            // Join the oldest open match someone else is waiting in; the turn comes to us when it was handed to the open seat.
            string? open = s.Scalar("""
                SELECT id FROM matches m WHERE automatch_open = 1 AND status = 'Active' AND creator <> @p
                  AND NOT EXISTS (SELECT 1 FROM participants x WHERE x.match_id = m.id AND x.player = @p)
                ORDER BY created_at, id LIMIT 1
                """, ("@p", caller.Player)) as string;
            if (open != null)
            {
                long seat = s.Long("SELECT COUNT(*) FROM participants WHERE match_id = @m", ("@m", open)) ?? 1;
                AddParticipant(s, open, caller.Player, seat, ParticipantStatus.Joined);
                s.Exec("UPDATE matches SET automatch_open = 0, current_player = COALESCE(current_player, @p), updated_at = @at WHERE id = @m",
                    ("@p", caller.Player), ("@at", now), ("@m", open));
                Touch(s, open);
                return LoadMatch(s, open, caller.Player)!;
            }
        }
        string id = NewId();
        s.Exec("""
            INSERT INTO matches (id, status, data, version, current_player, automatch_open, creator, created_at, updated_at)
            VALUES (@id, 'Active', NULL, 0, @p, @auto, @p, @at, @at)
            """, ("@id", id), ("@p", caller.Player), ("@auto", request.Automatch), ("@at", now));
        AddParticipant(s, id, caller.Player, 0, ParticipantStatus.Joined);
        for (int i = 0; i < opponents.Count; i++) AddParticipant(s, id, opponents[i], i + 1, ParticipantStatus.Invited);
        Touch(s, id);
        return LoadMatch(s, id, caller.Player)!;
    });

    /// <summary>The caller's matches (not dismissed, not declined or left) and its open invitations.</summary>
    public (IReadOnlyList<TurnBasedMatch> matches, IReadOnlyList<Invitation> invitations) ListMatches(Caller caller) => Run(s =>
    {
        Authenticate(s, caller);
        var ids = s.Rows("""
            SELECT p.match_id, p.status FROM participants p JOIN matches m ON m.id = p.match_id
            WHERE p.player = @p AND p.dismissed = 0 ORDER BY m.created_at, m.id
            """, r => (r.GetString(0), r.GetString(1)), ("@p", caller.Player));
        var matches = new List<TurnBasedMatch>();
        var invitations = new List<Invitation>();
        foreach (var (id, status) in ids)
        {
            var m = LoadMatch(s, id, caller.Player)!;
            if (status == nameof(ParticipantStatus.Invited)) { if (m.Status == MatchStatus.Active) invitations.Add(ToInvitation(m)); }
            else if (status is nameof(ParticipantStatus.Joined) or nameof(ParticipantStatus.Finished)) matches.Add(m);
        }
        return ((IReadOnlyList<TurnBasedMatch>)matches, (IReadOnlyList<Invitation>)invitations);
    });

    public TurnBasedMatch GetMatch(Caller caller, string id) => Run(s =>
    {
        Authenticate(s, caller);
        return Participant(s, id, caller.Player).match;
    });

    public TurnBasedMatch AcceptInvitation(Caller caller, string id) => AnswerInvitation(caller, id, accept: true);

    /// <summary>Declining leaves a two-player match with one player, so it is cancelled.</summary>
    public TurnBasedMatch DeclineInvitation(Caller caller, string id) => AnswerInvitation(caller, id, accept: false);

    private TurnBasedMatch AnswerInvitation(Caller caller, string id, bool accept) => Run(s =>
    {
        Authenticate(s, caller);
        var (m, me) = Participant(s, id, caller.Player);
        if (me.Status != ParticipantStatus.Invited || m.Status != MatchStatus.Active)
            throw new ServiceException(ServiceError.Conflict, "There is no open invitation to this match.");
        SetParticipant(s, id, caller.Player, accept ? ParticipantStatus.Joined : ParticipantStatus.Declined);
        if (!accept) CancelWhenAlone(s, id);
        Touch(s, id);
        return LoadMatch(s, id, caller.Player)!;
    });

    /// <summary>
    /// Stores the caller's turn and hands it on: to a participant (the caller itself included), or, while the match
    /// still waits for an automatic opponent, to the open seat (next = null). Only the current participant may.
    /// </summary>
    public TurnBasedMatch TakeTurn(Caller caller, string id, byte[] data, string? next) => Run(s =>
    {
        Authenticate(s, caller);
        CheckData(data);
        var m = CurrentTurn(s, id, caller.Player);
        if (next == null)
        {
            if (!m.AutomatchSlotOpen) throw new ServiceException(ServiceError.BadRequest, "The turn must go to a participant.");
        }
        else if (m.Participants.FirstOrDefault(p => p.PlayerId == next) is not { Status: ParticipantStatus.Joined or ParticipantStatus.Invited })
            throw new ServiceException(ServiceError.BadRequest, $"'{next}' is not playing in this match.");
        s.Exec("UPDATE matches SET data = @data, version = version + 1, current_player = @next, updated_at = @at WHERE id = @id",
            ("@data", data), ("@next", next), ("@at", Now), ("@id", id));
        Touch(s, id);
        return LoadMatch(s, id, caller.Player)!;
    });

    /// <summary>Ends the match with the final data and an outcome for each joined participant; only on the caller's turn.</summary>
    public TurnBasedMatch FinishMatch(Caller caller, string id, byte[] data, IReadOnlyDictionary<string, MatchOutcome> outcomes) => Run(s =>
    {
        Authenticate(s, caller);
        CheckData(data);
        var m = CurrentTurn(s, id, caller.Player);
        foreach (var (player, outcome) in outcomes)
        {
            if (outcome == MatchOutcome.None || !Enum.IsDefined(outcome) || m.Participants.All(p => p.PlayerId != player))
                throw new ServiceException(ServiceError.BadRequest, $"No outcome can be given for '{player}'.");
        }
        s.Exec("UPDATE matches SET data = @data, version = version + 1, current_player = NULL, status = 'Complete', updated_at = @at WHERE id = @id",
            ("@data", data), ("@at", Now), ("@id", id));
        foreach (var p in m.Participants.Where(p => p.Status == ParticipantStatus.Joined))
        {
            var outcome = outcomes.TryGetValue(p.PlayerId, out var o) ? o : MatchOutcome.None;
            s.Exec("UPDATE participants SET status = 'Finished', outcome = @o WHERE match_id = @m AND player = @p",
                ("@o", outcome.ToString()), ("@m", id), ("@p", p.PlayerId));
        }
        Touch(s, id);
        return LoadMatch(s, id, caller.Player)!;
    });

    /// <summary>Leaves an active match; a turn the caller held passes on, and a match left with one player is cancelled.</summary>
    public TurnBasedMatch LeaveMatch(Caller caller, string id) => Run(s =>
    {
        Authenticate(s, caller);
        var (m, me) = Participant(s, id, caller.Player);
        if (m.Status != MatchStatus.Active || me.Status != ParticipantStatus.Joined)
            throw new ServiceException(ServiceError.Conflict, "Only an active match can be left.");
        SetParticipant(s, id, caller.Player, ParticipantStatus.Left);
        if (m.CurrentParticipant == caller.Player)
        {
            var others = m.Participants.Where(p => p.PlayerId != caller.Player && p.Status is ParticipantStatus.Joined or ParticipantStatus.Invited).ToList();
            s.Exec("UPDATE matches SET current_player = @n WHERE id = @id", ("@n", others.FirstOrDefault()?.PlayerId), ("@id", id));
        }
        CancelWhenAlone(s, id);
        Touch(s, id);
        return LoadMatch(s, id, caller.Player)!;
    });

    /// <summary>Hides the match from the caller's list; others still see it.</summary>
    public bool DismissMatch(Caller caller, string id) => Run(s =>
    {
        Authenticate(s, caller);
        Participant(s, id, caller.Player);
        s.Exec("UPDATE participants SET dismissed = 1 WHERE match_id = @m AND player = @p", ("@m", id), ("@p", caller.Player));
        return true;
    });

    /// <summary>The change feed: matches and invitations touched after <paramref name="since"/>, and the newest position.
    /// A negative position only asks for the newest one.</summary>
    public (long seq, IReadOnlyList<TurnBasedMatch> matches, IReadOnlyList<Invitation> invitations) Changes(Caller caller, long since) => Run(s =>
    {
        Authenticate(s, caller);
        long newest = s.Long("SELECT MAX(seq) FROM changes WHERE player = @p", ("@p", caller.Player)) ?? 0;
        var matches = new List<TurnBasedMatch>();
        var invitations = new List<Invitation>();
        if (since < 0) return (newest, (IReadOnlyList<TurnBasedMatch>)matches, (IReadOnlyList<Invitation>)invitations);
        var ids = s.Rows("SELECT match_id, MAX(seq) FROM changes WHERE player = @p AND seq > @since GROUP BY match_id ORDER BY MAX(seq)",
            r => r.GetString(0), ("@p", caller.Player), ("@since", since));
        foreach (var id in ids)
        {
            var m = LoadMatch(s, id, caller.Player);
            if (m?.Local is not { } me) continue;
            if (me.Status == ParticipantStatus.Invited) { if (m.Status == MatchStatus.Active) invitations.Add(ToInvitation(m)); }
            else matches.Add(m);
        }
        return (newest, (IReadOnlyList<TurnBasedMatch>)matches, (IReadOnlyList<Invitation>)invitations);
    });

    private TurnBasedMatch CurrentTurn(Sql s, string id, string player)
    {
        var (m, me) = Participant(s, id, player);
        if (m.Status != MatchStatus.Active) throw new ServiceException(ServiceError.Conflict, "The match is over.");
        if (me.Status != ParticipantStatus.Joined || m.CurrentParticipant != player)
            throw new ServiceException(ServiceError.NotYourTurn, "It is not this player's turn.");
        return m;
    }

    private static (TurnBasedMatch match, MatchParticipant me) Participant(Sql s, string id, string player)
    {
        CheckName(id, "match id");
        var m = LoadMatch(s, id, player);
        if (m == null) throw new ServiceException(ServiceError.NotFound, "No such match.");
        // A match the caller takes no part in is refused as if it did not exist for it.
        var me = m.Local ?? throw new ServiceException(ServiceError.Forbidden, "This player takes no part in the match.");
        return (m, me);
    }

    private void CancelWhenAlone(Sql s, string id)
    {
        long playing = s.Long("SELECT COUNT(*) FROM participants WHERE match_id = @m AND status IN ('Joined', 'Invited')", ("@m", id)) ?? 0;
        long open = s.Long("SELECT automatch_open FROM matches WHERE id = @m", ("@m", id)) ?? 0;
        if (playing + open < 2)
            s.Exec("UPDATE matches SET status = 'Cancelled', current_player = NULL, automatch_open = 0, updated_at = @at WHERE id = @m",
                ("@at", Now), ("@m", id));
    }

    private static void AddParticipant(Sql s, string id, string player, long seat, ParticipantStatus status) =>
        s.Exec("INSERT INTO participants (match_id, player, seat, status, outcome, dismissed) VALUES (@m, @p, @seat, @st, 'None', 0)",
            ("@m", id), ("@p", player), ("@seat", seat), ("@st", status.ToString()));

    private static void SetParticipant(Sql s, string id, string player, ParticipantStatus status) =>
        s.Exec("UPDATE participants SET status = @st WHERE match_id = @m AND player = @p", ("@st", status.ToString()), ("@m", id), ("@p", player));

    /// <summary>Marks the match changed for every participant's feed.</summary>
    private void Touch(Sql s, string id)
    {
        foreach (var p in s.Rows("SELECT player FROM participants WHERE match_id = @m", r => r.GetString(0), ("@m", id)))
            s.Exec("INSERT INTO changes (player, match_id, at) VALUES (@p, @m, @at)", ("@p", p), ("@m", id), ("@at", Now));
    }

    internal static TurnBasedMatch? LoadMatch(Sql s, string id, string localPlayer)
    {
        var row = s.Row("SELECT status, data, version, current_player, automatch_open, created_at, updated_at FROM matches WHERE id = @id",
            r => new object?[] { r.GetString(0), r.IsDBNull(1) ? null : r.GetFieldValue<byte[]>(1), r.GetInt64(2),
                r.IsDBNull(3) ? null : r.GetString(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6) }, ("@id", id));
        if (row == null) return null;
        var participants = s.Rows("""
            SELECT p.player, COALESCE(pl.display_name, p.player), p.status, p.outcome FROM participants p
            LEFT JOIN players pl ON pl.name = p.player WHERE p.match_id = @m ORDER BY p.seat
            """, r => new MatchParticipant(r.GetString(0), r.GetString(1), ParseEnum<ParticipantStatus>(r.GetString(2)),
                ParseEnum<MatchOutcome>(r.GetString(3))), ("@m", id));
        return new TurnBasedMatch(id, ParseEnum<MatchStatus>((string)row[0]!), (byte[]?)row[1], (long)row[2]!, (string?)row[3],
            (long)row[4]! != 0, participants, localPlayer, (long)row[5]!, (long)row[6]!);
    }

    private static Invitation ToInvitation(TurnBasedMatch m)
    {
        var inviter = m.Participants[0];
        return new Invitation(m.Id, inviter.PlayerId, inviter.DisplayName, m.CreatedAt);
    }

    /// <summary>Stored states are read back only as the few names this program writes; anything else is a fault.</summary>
    private static T ParseEnum<T>(string text) where T : struct, Enum =>
        Enum.TryParse<T>(text, ignoreCase: false, out var v) && Enum.IsDefined(v) && !int.TryParse(text, out _)
            ? v : throw new InvalidOperationException($"Unexpected stored value '{text}' for {typeof(T).Name}.");
}
