using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Platform;
using Golf;

namespace Golf.Tests;

/// <summary>What one window saw of the match, written as JSON when the match is over.</summary>
internal sealed class MatchWindowResult
{
    public string Player { get; set; } = "";
    public string MatchId { get; set; } = "";
    /// <summary>Each hole won in this window: "watched 2=1" or "played 3=2".</summary>
    public List<string> Holes { get; set; } = new();
    /// <summary>Watched holes whose replay did not run, or whose ball missed a recorded shot's samples.</summary>
    public List<string> BadReplays { get; set; } = new();
    public int Mine { get; set; }
    public int Theirs { get; set; }
    public string Outcome { get; set; } = "";
    /// <summary>The winner line of the last hole's results, when this window played the match's last hole.</summary>
    public string Shown { get; set; } = "";
    /// <summary>What the lobby's entry for the finished match says (won, lost or tied).</summary>
    public string Listed { get; set; } = "";
    public List<string> Pictures { get; set; } = new();
}

/// <summary>
/// Plays one player's side of an online match in the running game: past the title, in the lobby it starts,
/// accepts or opens the match through the lobby's own operations, lets each replay run (checking the ball
/// follows the recorded shots), putts its planned strokes and presses "next" on each result. Prints "MATCH ..."
/// progress lines; writes its result file and quits once the match is complete.
/// </summary>
internal sealed class MatchWindowDriver : Behaviour
{
    public MatchDriverSettings Settings = new();

    private readonly MatchWindowResult _result = new();
    private readonly DateTime _deadline = DateTime.UtcNow.AddMinutes(14);
    private DateTime _nextStatus = DateTime.UtcNow.AddSeconds(10);
    private bool _titlePassed, _listLoaded, _asked;
    private object? _scene;   // the hole's in-game screen, which the per-hole state below belongs to
    private int _readyFrames, _launchesThisHole, _replayFrames, _launchFrame = -1;
    private int _holesWon, _nextPressedFor = -1, _lobbyFrames;
    private bool _replaySeen, _paused;
    private readonly List<Vector3> _ballPath = new();
    private string? _winnerText;

    private bool Inviter => string.CompareOrdinal(Settings.Player, Settings.Opponent) < 0;

    protected internal override void Start()
    {
        _result.Player = Settings.Player;
        // The rate prompt is modal and stops the game's phases (this driver's too) until answered; these players,
        // who finish many holes, have told it "never".
        Prefs.SetInt("rate_never", 1);
        // They have learnt the camera, as the fixture's players have: this driver never looks round, so the first
        // tutorial box would stay up on every hole, over the results.
        GameData.ShownAimTutorial = GameData.ShownRiskyTutorial = GameData.PassedCancelTutorial = true;
        GameScene.OnHoleWon += (h, s) => HoleWon();
        GolfBall.OnLaunched += () =>
        {
            _launchesThisHole++;
            if (GameScene.WatchingReplay && _launchFrame < 0) _launchFrame = 0;
        };
        Multiplayer.OnMatchDataLoaded += () => _listLoaded = true;
        Multiplayer.OnMatchFound += m =>
        {
            // As the course choice does for a new match: the first course, its first hole.
            if (m.HasData() || !Inviter) return;
            _result.MatchId = m.Match!.Id;
            Say("created " + m.Match.Id);
            m.Course = 0;
            MenuServices.PlayMatch(m, true);
        };
    }

    private static void Say(string line) => Console.WriteLine("MATCH " + line);

    protected internal override void Update()
    {
        // Every frame lasts the fixed step anyway, so there is no reason to wait for the display's pace.
        Application.TargetFrameRate = 0;
        if (DateTime.UtcNow > _deadline) { Say("gave up: out of time"); Application.Quit(); return; }
        if (DateTime.UtcNow > _nextStatus)
        {
            // Where it stands, for reading when a run hangs.
            _nextStatus = DateTime.UtcNow.AddSeconds(10);
            var b = World.FindObjectOfType<GolfBall>();
            var r = World.FindObjectOfType<PlayerCamera>();
            Say($"status {Scenes.ActiveSceneName} hole {GameScene.HoleIndex + 1} score {GameScene.CurrentScore} watching {GameScene.WatchingReplay} " +
                $"replay {r?.ReplayActive} intro {r?.InIntro} ball {b?.Transform.Position} aim {b?.CanAim()} rest {b?.AtRest} holed {b?.GotHole} " +
                $"results {InGameView.Current?.WinUIActive}/{InGameView.Current?.FinishedWinUI} list {Multiplayer.Matches.Count} " +
                $"cover {GameUI.Instance?.FadeOverlay?.GameObject.ActiveSelf}/{GameUI.Instance?.FadeOverlay?.Alpha}");
        }
        var ui = GameUI.Instance;
        if (!_titlePassed && ui?.SplashScreenUI is { } title)
        {
            // What the title's tap or Enter does.
            _titlePassed = true;
            ui.LoadSceneWithFade(title.NextScene, 0f);
            return;
        }
        if (Scenes.IsLoading || ui == null || ui.IsWaitingForSceneLoad || GameScene.IsFadingOutScene) return;
        if (Scenes.ActiveSceneName == "CourseSelector") { InLobby(); return; }
        _listLoaded = _asked = false;
        if (GameScene.CurrentHole != null && InGameView.Current != null) OnHole();
    }

    private void InLobby()
    {
        // As a player: nothing is done in the lobby before the scene switch's cover has gone.
        var cover = GameUI.Instance?.FadeOverlay;
        if (MenuCamera.Instance == null || !MenuServices.IsConnected() || (cover != null && cover.GameObject.ActiveSelf && cover.Alpha > 0f)) return;
        _scene = null;
        if (!_asked) { _asked = true; _listLoaded = false; Multiplayer.LoadMatches(); return; }
        if (!_listLoaded) return;
        var match = Multiplayer.Matches.FirstOrDefault(m => !m.IsInvitation && m.Match != null && m.Match.Status != MatchStatus.Cancelled);
        if (match == null)
        {
            if (_result.MatchId != "") return;   // created, not yet listed
            if (Inviter) { _result.MatchId = "(asked)"; Multiplayer.StartMatch(Settings.Opponent); return; }
            var invite = Multiplayer.Matches.FirstOrDefault(m => m.IsInvitation && m.Invitation?.InviterName == Settings.Opponent);
            if (invite == null) return;   // the change feed reloads the list when it comes
            _result.MatchId = invite.Invitation!.Id;
            Say("accepting " + _result.MatchId);
            // The lobby opens the accepted match itself once the reloaded list holds it.
            Multiplayer.AcceptInvite(invite);
            return;
        }
        _result.MatchId = match.Match!.Id;
        var lobby = World.FindObjectOfType<MapSelectorView>();
        if (lobby == null) return;
        if (match.Match.Status == MatchStatus.Complete) { ShowEnd(lobby); return; }
        if (!match.IsLocalPlayerTurn || match.Match.Status != MatchStatus.Active || !match.HasData()) return;
        Say("opening " + match.Match.Id + " at hole " + match.NextHoleToPlay);
        _asked = false;   // back in the lobby after the turn, the list is asked for again
        _listLoaded = false;
        lobby.PlayMatch(match);
    }

    private void OnHole()
    {
        var view = InGameView.Current!;
        if (!ReferenceEquals(view, _scene)) NewHole(view);
        var ball = World.FindObjectOfType<GolfBall>();
        var rig = World.FindObjectOfType<PlayerCamera>();
        if (view.WinUIActive)
        {
            if (view.WinPlayerTurnText != null && view.WinPlayerTurnText.GameObject.ActiveInHierarchy && !string.IsNullOrEmpty(view.WinPlayerTurnText.Value))
                _winnerText = view.WinPlayerTurnText.Value;
            if (!view.FinishedWinUI || _nextPressedFor == _holesWon) return;
            if (_winnerText != null && Settings.PicturesDir != null && !_result.Pictures.Contains("results.png")) { Picture("results.png"); return; }
            _nextPressedFor = _holesWon;
            view.OnNextHole();
            return;
        }
        if (ball == null || rig == null) return;
        if (GameScene.WatchingReplay)
        {
            if (rig.ReplayActive) _replaySeen = true;
            if (_replaySeen) _ballPath.Add(ball.Transform.Position);
            if (Settings.PicturesDir != null && _result.Pictures.Count < 4 && _replaySeen)
            {
                // The first replay: the ball waiting on its recorded spot after the intro, then three moments of the shot.
                if (!rig.InIntro && _launchFrame < 0 && ++_replayFrames == 60) Picture("replay-1.png");
                if (_launchFrame >= 0 && ++_launchFrame is 8 or 30 or 50) Picture($"replay-{_result.Pictures.Count + 1}.png");
            }
            return;
        }
        if (_paused || ball.GotHole || !ball.CanAim() || !ball.AtRest || rig.InIntro) { _readyFrames = 0; return; }
        if (_readyFrames++ == 0 && GameScene.CurrentScore == 0)
        {
            Say($"ready {GameScene.HoleIndex + 1}");
            if (Settings.PauseAtHole == GameScene.HoleIndex + 1) { _paused = true; Say($"paused {GameScene.HoleIndex + 1}"); return; }
        }
        if (_readyFrames < 20) return;
        _readyFrames = 0;
        Shoot(ball, GameScene.CurrentScore + 1 >= Settings.Plan(GameScene.HoleIndex));
    }

    // A new hole, or the same hole played again after its replay (the scene may stay).
    private void NewHole(InGameView? scene)
    {
        _scene = scene;
        _readyFrames = _launchesThisHole = 0;
        _replaySeen = false;
        _ballPath.Clear();
    }

    /// <summary>
    /// A drive that carries about half the way to the cup (in water or out of bounds, the ball comes back: still one
    /// stroke), or a putt from just short of the cup, on the tee's side, that drops in.
    /// </summary>
    private static void Shoot(GolfBall ball, bool holeIt)
    {
        var cup = World.FindObjectOfType<GolfHole>()!.Transform.Position;
        if (holeIt)
        {
            var back = ball.Transform.Position - cup;
            var toTee = Vector3.Normalize(new Vector3(back.X, 0, back.Z));
            ball.Transform.Position = cup + toTee * 1.5f + new Vector3(0, 0.5f, 0);
            ball.Reset();
        }
        var to = cup - ball.Transform.Position;
        var flat = new Vector3(to.X, 0, to.Z);
        var dir = Vector3.Normalize(flat);
        if (holeIt) ball.Launch(dir * 5f, 0.5f, true, false, false);
        else
        {
            // Up at 6: about 1.2 s in the air.
            float carry = Math.Min(flat.Length() * 0.5f / 1.2f, 10f);
            ball.Launch(dir * carry + new Vector3(0, 6, 0), 0.7f, false, false, false);
        }
    }

    private void HoleWon()
    {
        int hole = GameScene.HoleIndex;
        bool replay = GameScene.WatchingReplay;
        var line = (replay ? "watched " : "played ") + (hole + 1) + "=" + GameScene.CurrentScore;
        if (!replay && _launchesThisHole != GameScene.CurrentScore) line += $" ({_launchesThisHole} launches)";
        _result.Holes.Add(line);
        Say(line);
        _holesWon++;
        if (!replay) { NewHole(InGameView.Current); return; }
        // The replay ran and the ball went through every recorded shot's last sample.
        var match = Multiplayer.CurrentMatch;
        var shots = match?.PlayerData[match.OpponentPlayerIdx]?.Turns[hole].Shots ?? new List<MatchData.ShotData>();
        if (!_replaySeen) _result.BadReplays.Add($"hole {hole + 1}: the replay never ran");
        foreach (var (shot, k) in shots.Select((s, k) => (s, k)))
        {
            if (shot.TimeData.Count == 0) { _result.BadReplays.Add($"hole {hole + 1} shot {k + 1}: no samples recorded"); continue; }
            var end = shot.TimeData[^1].Pos.ToVector3();
            float nearest = _ballPath.Count == 0 ? float.MaxValue : _ballPath.Min(p => Vector3.Distance(p, end));
            if (nearest > 0.3f) _result.BadReplays.Add($"hole {hole + 1} shot {k + 1}: the ball came no nearer than {nearest:0.00} to {end}");
        }
        NewHole(InGameView.Current);
    }

    private void Picture(string name)
    {
        if (EngineLoop.Renderer is not RaylibRenderer renderer) return;
        Directory.CreateDirectory(Settings.PicturesDir!);
        renderer.ScreenshotPath = Path.Combine(Settings.PicturesDir!, name);
        _result.Pictures.Add(name);
    }

    /// <summary>Opens the lobby as the player would and reads what its entry for the match says, then finishes.</summary>
    private void ShowEnd(MapSelectorView lobby)
    {
        if (!lobby.LobbyShown) { lobby.OnMultiplayerPressed(); return; }
        var entry = lobby.MatchEntries.FirstOrDefault(e => e.Match?.Match?.Id == _result.MatchId);
        // Once the list is in and the lobby has slid in.
        if (entry?.HolesLabel == null || !_listLoaded || ++_lobbyFrames < 60) return;
        _result.Listed = entry.HolesLabel.Value;
        if (Settings.PicturesDir != null && !_result.Pictures.Contains("lobby.png")) { Picture("lobby.png"); return; }
        Finish(entry.Match!);
    }

    private void Finish(MatchData match)
    {
        var snapshot = ((ServiceMatch)match.Match!).Snapshot;
        _result.Mine = match.TotalOf(match.LocalPlayerIdx);
        _result.Theirs = match.TotalOf(match.OpponentPlayerIdx);
        _result.Outcome = snapshot.Local?.Outcome.ToString() ?? "";
        _result.Shown = _winnerText ?? "";
        File.WriteAllText(Settings.ResultFile, JsonSerializer.Serialize(_result));
        Say($"over {_result.Mine} to {_result.Theirs}, {_result.Outcome}");
        Application.Quit();
    }
}
