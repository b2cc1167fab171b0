using Engine;
using Engine.Platform;

namespace Golf;

/// <summary>
/// The game's one front to the service's turn-based matches: the player's matches and invitations as match
/// records, the match being played, and the lobby's requests. Every reply arrives on a later frame; the handlers
/// turn them into the game's own events. Lives for the whole run.
/// </summary>
public static class Multiplayer
{
    public delegate void OnMatchDataLoadedDelegate();
    public delegate void OnMatchDataFoundDelegate(MatchData match);
    public delegate void OnMatchDataBeginUpdatingDelegate();
    public delegate void OnTurnRefusedDelegate(IServiceMatch match, ServiceError error);

    /// <summary>The list has been rebuilt (also after a failed load, then empty).</summary>
    public static event OnMatchDataLoadedDelegate? OnMatchDataLoaded;

    /// <summary>A match to show or play has been found (a new match, or one the service sent us to).</summary>
    public static event OnMatchDataFoundDelegate? OnMatchFound;

    /// <summary>The list is about to change: an invitation was accepted or declined, or a match dismissed.</summary>
    public static event OnMatchDataBeginUpdatingDelegate? OnMatchDataBeginUpdating;

    /// <summary>The service refused a turn or a finish (out of turn, or the match ended meanwhile).</summary>
    public static event OnTurnRefusedDelegate? OnTurnRefused;

    /// <summary>The invitations and matches of the last list load, invitations first.</summary>
    public static readonly List<MatchData> Matches = new();

    /// <summary>The match being played or just found; stays set after it has been played.</summary>
    public static MatchData? CurrentMatch;

    private static string? _matchIdToAutoPlay;
    private static bool _initialised;
    private static ITurnBasedService? _subscribed;

    /// <summary>Where the requests go; the game service unless a test or tool says otherwise.</summary>
    internal static Func<ITurnBasedService> ServiceSource = () => PlatformServices.Service.TurnBased;

    /// <summary>The id of an accepted invitation whose match opens as soon as the reloaded list holds it.</summary>
    public static string? MatchIdToAutoPlay => _matchIdToAutoPlay;

    /// <summary>
    /// Takes the service's match events. The connection opens on the first request (a run that never plays
    /// online never touches the service), so the feed is joined then.
    /// </summary>
    public static void Init() => _initialised = true;

    private static ITurnBasedService Service
    {
        get
        {
            var service = ServiceSource();
            if (_initialised && !ReferenceEquals(service, _subscribed))
            {
                if (_subscribed != null)
                {
                    _subscribed.MatchUpdated -= OnFeedMatchUpdated;
                    _subscribed.InvitationReceived -= OnFeedInvitation;
                }
                service.MatchUpdated += OnFeedMatchUpdated;
                service.InvitationReceived += OnFeedInvitation;
                _subscribed = service;
            }
            return service;
        }
    }

    /// <summary>Asks for the player's matches and invitations; the reply rebuilds <see cref="Matches"/>.</summary>
    public static void LoadMatches() => Service.LoadMatches(HandleActionMatchesInfoLoaded);

    /// <summary>Asks for the newest state of one match; the reply replaces its list entries.</summary>
    public static void UpdateMatch(MatchData match)
    {
        if (match.Match == null) return;
        Service.LoadMatch(match.Match.Id, HandleMatchUpdatedEvent);
    }

    /// <summary>A match against whoever else is looking for one (two players exactly).</summary>
    public static void StartRandomMatch() => Service.CreateMatch(new MatchRequest(Array.Empty<string>(), true), HandleActionMatchFound);

    /// <summary>
    /// A new match against one opponent, picked on the service's own screen: a named player is invited, the
    /// automatic choice pairs with whoever is waiting, and cancel makes no match (the lobby stays as it was).
    /// </summary>
    public static void StartMatch() => OpponentPicker.Open(PlatformServices.Service, true, c =>
    {
        if (c.Kind == OpponentChoiceKind.Player && c.Player != null) StartMatch(c.Player);
        else if (c.Kind == OpponentChoiceKind.Automatic) StartRandomMatch();
    });

    /// <summary>A new match inviting the named player.</summary>
    public static void StartMatch(string opponent) => Service.CreateMatch(new MatchRequest(new[] { opponent }, false), HandleActionMatchFound);

    /// <summary>Makes <paramref name="match"/> current and the game play it (its first hole when asked).</summary>
    public static void PlayMatch(MatchData match, bool loadScene)
    {
        CurrentMatch = match;
        match.PlayMatch(loadScene);
    }

    /// <summary>Accepts an invitation entry; the match opens once the reloaded list holds it on our turn.</summary>
    public static void AcceptInvite(MatchData match)
    {
        if (!match.IsInvitation || match.Invitation == null) return;
        _matchIdToAutoPlay = match.Invitation.Id;
        Service.AcceptInvitation(match.Invitation.Id, r => Refused("accept the invitation", r));
        Matches.Remove(match);
        Raise(OnMatchDataBeginUpdating, "OnMatchDataBeginUpdating");
        LoadMatches();
    }

    /// <summary>Declines an invitation entry; the list changes at once, without asking the service for a new one.</summary>
    public static void CancelInvite(MatchData match)
    {
        if (!match.IsInvitation || match.Invitation == null) return;
        Service.DeclineInvitation(match.Invitation.Id, r => Refused("decline the invitation", r));
        DropFromList(match);
    }

    /// <summary>Removes a match from the player's list on the service (an ended one, or after quitting).</summary>
    public static void DismissMatch(MatchData match)
    {
        if (match.Match == null) return;
        Service.DismissMatch(match.Match.Id, r => Refused("dismiss the match", r));
        DropFromList(match);
    }

    // The list changes at once, without waiting for the service to send a new one.
    private static void DropFromList(MatchData match)
    {
        Matches.Remove(match);
        Raise(OnMatchDataBeginUpdating, "OnMatchDataBeginUpdating");
        Raise(OnMatchDataLoaded, "OnMatchDataLoaded");
    }

    /// <summary>Leaves a match (it is cancelled for the opponent) and removes it from the player's list.</summary>
    public static void QuitMatch(MatchData match)
    {
        if (match.Match == null) return;
        Service.LeaveMatch(match.Match.Id, r => Refused("leave the match", r));
        DismissMatch(match);
    }

    /// <summary>
    /// Plays the local player's next hole of a match with a course: the opponent's newest hole is replayed
    /// first when they have played the hole the local player is on (or, on a later hole, the one before it).
    /// Returns the hole index loaded, or -1 when there is nothing to play now (their turn, the match over,
    /// all nine holes played, a course this build does not have).
    /// </summary>
    public static int ContinueMatch(MatchData match)
    {
        if (match.Match == null || !match.IsLocalPlayerTurn || match.Match.Status != MatchStatus.Active) return -1;
        var courses = GameScene.Instance?.GameData?.Courses;
        var course = courses != null && match.Course >= 0 && match.Course < courses.Length ? courses[match.Course] : null;
        if (course == null || !course.CanPlayChampionship)
        {
            Log.Warn($"Match {match.Match.Id} names course {match.Course}, which this build cannot play as a match.");
            return -1;
        }
        int hole = match.NextHoleToPlay - 1;
        if (hole < 0 || hole >= MatchData.Holes) return -1;
        var local = match.PlayerData[match.LocalPlayerIdx];
        var opponent = match.WaitForOpponent ? null : match.PlayerData[match.OpponentPlayerIdx];
        bool replay = false;
        if (opponent != null && local != null)
        {
            if (hole == 0 && opponent.Turns[0].Score >= 1) replay = true;
            else if (hole >= 1 && local.Turns[hole].Score == 0 && opponent.Turns[hole].Score >= 1) { replay = true; hole -= 1; }
        }
        var scene = hole < course.Holes.Length ? course.Holes[hole]?.Scene : null;
        if (scene == null) { Log.Warn($"Course {match.Course} has no hole {hole + 1} to play."); return -1; }
        var gameScene = GameScene.Instance;
        if (gameScene != null)
        {
            gameScene.InChampionshipMode = true;
            gameScene.GameData?.StartChampMode();
        }
        PlayMatch(match, false);
        if (replay)
        {
            GameScene.CurrentPlayerIdx = match.OpponentPlayerIdx;
            GameScene.WatchingReplay = true;
        }
        LoadScene(scene);
        return hole;
    }

    /// <summary>The one place a match switches scenes: behind the interface root's fade (directly without a root).</summary>
    internal static void LoadScene(string scene)
    {
        var root = GameUI.Instance;
        if (root != null) root.LoadSceneWithFade(scene, 0f);
        else Scenes.LoadSceneAsync(scene);
    }

    // ---------------------------------------------------------------- service replies

    /// <summary>The list reply: invitations first, then every readable match, in the service's order.</summary>
    public static void HandleActionMatchesInfoLoaded(ServiceResult<MatchList> result)
    {
        Matches.Clear();
        if (result.Success && result.Value != null)
        {
            var service = Service;
            foreach (var m in result.Value.Matches) Log.Debug("match " + m.Id);
            foreach (var inv in result.Value.Invitations)
            {
                var handle = new ServiceInvitation(inv);
                Matches.Add(new MatchData { IsInvitation = true, Invitation = handle, LastTurnTime = handle.CreatedUtc, Course = -1 });
            }
            foreach (var m in result.Value.Matches)
            {
                var record = MatchData.Load(ServiceMatch.For(m, service));
                if (record != null) Matches.Add(record);
            }
        }
        else Log.Warn("Could not load the match list: " + result);
        Raise(OnMatchDataLoaded, "OnMatchDataLoaded");
        // Only now: the list's listeners still see the accepted invitation's id and can open its match.
        _matchIdToAutoPlay = "";
    }

    /// <summary>A new or chosen match: the listed record when there is one, else a fresh or loaded one.</summary>
    public static void HandleActionMatchFound(ServiceResult<TurnBasedMatch> result)
    {
        if (!result.Success || result.Value == null) { Log.Warn("No match found: " + result); return; }
        var handle = ServiceMatch.For(result.Value, Service);
        var record = Matches.LastOrDefault(m => ReferenceEquals(m.Match, handle)) ?? MatchData.Load(handle);
        if (record == null)
        {
            record = new MatchData { Match = handle };
            record.InitData();
        }
        CurrentMatch = record;
        var found = OnMatchFound;
        if (found == null) return;
        try { found(record); }
        catch (Exception e) { Log.Exception(e, "OnMatchFound handler"); }
    }

    /// <summary>A changed match: its list entries take the new record; an unreadable one leaves them as they were.</summary>
    public static void HandleMatchUpdatedEvent(ServiceResult<TurnBasedMatch> result)
    {
        if (!result.Success || result.Value == null || result.Value.Data == null || result.Value.Data.Length == 0) return;
        var handle = ServiceMatch.For(result.Value, Service);
        if (!Matches.Any(m => ReferenceEquals(m.Match, handle))) return;
        var record = MatchData.Load(handle);
        if (record == null) return;
        for (int i = 0; i < Matches.Count; i++)
            if (ReferenceEquals(Matches[i].Match, handle)) Matches[i] = record;
    }

    internal static void RaiseTurnRefused(IServiceMatch match, ServiceError error)
    {
        var h = OnTurnRefused;
        if (h == null) return;
        try { h(match, error); }
        catch (Exception e) { Log.Exception(e, "OnTurnRefused handler"); }
    }

    // The change feed: a match of ours changed (the opponent's turn arrived), or someone invited us.
    private static void OnFeedMatchUpdated(TurnBasedMatch match) => HandleMatchUpdatedEvent(ServiceResult<TurnBasedMatch>.Ok(match));

    private static void OnFeedInvitation(Invitation invitation)
    {
        Log.Info($"Invitation from {invitation.InviterName} to match {invitation.Id}.");
        LoadMatches();
    }

    private static void Refused<T>(string what, ServiceResult<T> r)
    {
        if (!r.Success) Log.Warn($"The service would not {what}: {r}");
    }

    // Every listener hears the event even when an earlier one fails.
    private static void Raise(Delegate? handler, string name)
    {
        if (handler == null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try
            {
                if (d is OnMatchDataLoadedDelegate loaded) loaded();
                else if (d is OnMatchDataBeginUpdatingDelegate updating) updating();
            }
            catch (Exception e) { Log.Exception(e, name + " handler"); }
        }
    }

    internal static void ResetStatics()
    {
        if (_subscribed != null)
        {
            _subscribed.MatchUpdated -= OnFeedMatchUpdated;
            _subscribed.InvitationReceived -= OnFeedInvitation;
        }
        _subscribed = null;
        _initialised = false;
        Matches.Clear();
        CurrentMatch = null;
        _matchIdToAutoPlay = null;
        OnMatchDataLoaded = null;
        OnMatchFound = null;
        OnMatchDataBeginUpdating = null;
        OnTurnRefused = null;
        ServiceSource = () => PlatformServices.Service.TurnBased;
        ServiceMatch.ResetStatics();
    }
}
