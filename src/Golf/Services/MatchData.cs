using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// One online turn-based match: the course, each participant's nine holes with their scores and the shots the
/// other player still has to watch, the time of the last turn and whose turn it is. The service carries it between
/// devices as opaque bytes (<see cref="MatchPayload"/>); the run-time links and hole counters are derived on load.
/// </summary>
public partial class MatchData
{
    public const int Holes = 9;
    public const int LastHoleCounter = Holes + 1;

    // Stored.
    public int Course = -1;
    public string Version = "";
    public MatchPlayerData?[] PlayerData = new MatchPlayerData?[GameScene.MAX_PLAYERS];
    public DateTime LastTurnTime;
    public bool IsLocalPlayerTurn;

    // Run time only.
    public int NumPlayers;
    public IServiceMatch? Match;
    public bool IsInvitation;
    public IServiceInvitation? Invitation;
    private int _localPlayerIdx;
    private int _currentHole;
    private int _opponentsCurrentHole;
    private int _opponentPlayerIdx;
    private bool _waitForOpponent;

    public bool HasData() => Course >= 0;

    public int LocalPlayerIdx => _localPlayerIdx;

    public int OpponentPlayerIdx => _opponentPlayerIdx;

    /// <summary>The local player's next hole, 1-based (10 when all nine are scored).</summary>
    public int NextHoleToPlay => _currentHole;

    public int OpponentsNextHole => _opponentsCurrentHole;

    public bool WaitForOpponent => _waitForOpponent;

    public int HoleInPlay => Math.Min(_currentHole, _opponentsCurrentHole);

    /// <summary>The record for a service match: a fresh one when it has no bytes, null when its bytes are unreadable.</summary>
    public static MatchData? Load(IServiceMatch match)
    {
        var bytes = match.Data;
        if (bytes == null || bytes.Length == 0)
        {
            var fresh = new MatchData { Match = match };
            fresh.InitData();
            return fresh;
        }
        Log.Info("load data " + bytes.Length);
        MatchData record;
        try
        {
            record = MatchPayload.Decode(bytes);
        }
        catch (PayloadFormatException e)
        {
            Log.Warn("Failed to serialize. Reason: " + e.Message);
            return null;
        }
        record.InitFromData(match);
        return record;
    }

    /// <summary>Fills a brand-new record for <see cref="Match"/>.</summary>
    public void InitData()
    {
        Version = GameScene.Instance?.GameData?.BuildNumber ?? "";
        LinkParticipants();
        LastTurnTime = Clocks.Wall.UtcNow;
        IsLocalPlayerTurn = Match?.IsMyTurn ?? false;
        _waitForOpponent = NumPlayers == 1;
        UpdateLocalPlayerTurn();
    }

    /// <summary>Links a decoded record to its match and derives the hole counters and the turn.</summary>
    public void InitFromData(IServiceMatch match)
    {
        Match = match;
        LinkParticipants();
        _currentHole = _opponentsCurrentHole = 1;
        for (int i = 0; i < Holes; i++)
        {
            if (ScoreOf(_localPlayerIdx, i) > 0) _currentHole = i + 2;
            if (!_waitForOpponent && ScoreOf(_opponentPlayerIdx, i) > 0) _opponentsCurrentHole = i + 2;
        }
        IsLocalPlayerTurn = match.IsMyTurn;
        UpdateLocalPlayerTurn();
    }

    /// <summary>A turn the service gives us while the opponent has finished fewer holes cannot be ours.</summary>
    public void UpdateLocalPlayerTurn()
    {
        if (!IsLocalPlayerTurn) return;
        int local = PlayerData[_localPlayerIdx]?.HolesScored() ?? 0;
        int opponent = PlayerData[_opponentPlayerIdx]?.HolesScored() ?? 0;
        if (opponent < local)
        {
            Log.Info("should be local but data says no");
            IsLocalPlayerTurn = false;
        }
    }

    /// <summary>Copies the stored scores and the participants' names into their seats.</summary>
    public void CopyIntoPlayerInfo()
    {
        for (int i = 0; i < Math.Min(NumPlayers, PlayerData.Length); i++)
        {
            var data = PlayerData[i];
            var seat = data?.Player;
            if (data == null || seat == null) continue;
            seat.Reset();
            seat.TotalScore = 0;
            for (int j = 0; j < Holes; j++)
            {
                int score = data.Turns[j].Score;
                seat.ChampionshipScores[j] = score;
                if (score <= 0) continue;
                seat.NumHolesPlayed = j + 1;
                seat.TotalScore += score;
            }
            string name = data.Participant?.DisplayName ?? "";
            seat.PlayerName = i == _localPlayerIdx ? Localization.Get("LOC_MultiplayerYou") : name;
            seat.ActualPlayerName = name;
        }
    }

    /// <summary>Makes the game play this match: its seats, the online championship flags and, when asked, its first hole.</summary>
    public void PlayMatch(bool loadScene)
    {
        bool myTurn = Match?.IsMyTurn ?? false;
        GameScene.CurrentPlayerIdx = myTurn ? _localPlayerIdx : _opponentPlayerIdx;
        CopyIntoPlayerInfo();
        GameScene.InPassAndPlay = false;
        GameScene.InOnlineGame = true;
        var scene = GameScene.Instance;
        if (scene != null) scene.InChampionshipMode = true;
        GameScene.NumPlayers = Match?.Participants.Count ?? NumPlayers;
        if (!loadScene) return;
        var courses = scene?.GameData?.Courses;
        var first = courses != null && Course >= 0 && Course < courses.Length ? courses[Course]?.Holes.FirstOrDefault(h => h != null)?.Scene : null;
        // A peer's record may name a course this build does not have: say so rather than load nothing or crash.
        if (first == null) { Log.Warn($"Match course {Course} has no first hole to load."); return; }
        Multiplayer.LoadScene(first);
    }

    /// <summary>Copies the local seat's scores into the local turns and recomputes both next-hole counters.</summary>
    public void UpdateCurrentHoles()
    {
        _currentHole = _opponentsCurrentHole = 1;
        var local = PlayerData[_localPlayerIdx];
        var seat = local?.Player;
        for (int i = 0; i < Holes; i++)
        {
            if (local != null && seat != null) local.Turns[i].Score = seat.ChampionshipScores[i];
            if (ScoreOf(_localPlayerIdx, i) > 0) _currentHole = i + 2;
            if (!_waitForOpponent && ScoreOf(_opponentPlayerIdx, i) > 0) _opponentsCurrentHole = i + 2;
        }
    }

    /// <summary>Records a launch on the current seat's current hole and returns the shot to fill in.</summary>
    public ShotData AddShot(Vector3 ballPos, Vector3 velocity, float strength, bool isRiskyShot, bool isPutting, int blockSurfaceIndex)
    {
        var shot = new ShotData();
        shot.MakeShot(ballPos, velocity, strength, isRiskyShot, isPutting, blockSurfaceIndex);
        int seat = GameScene.CurrentPlayerIdx, hole = GameScene.HoleIndex;
        if (seat >= 0 && seat < PlayerData.Length && hole >= 0 && hole < Holes) PlayerData[seat]?.Turns[hole].Shots.Add(shot);
        return shot;
    }

    /// <summary>
    /// Ends the local player's turn after a hole: stores the seat's scores, drops the shots nobody will watch again,
    /// then passes the turn, keeps it (the local player is level or behind) or finishes the match.
    /// </summary>
    public void EndTurn()
    {
        int current = GameScene.CurrentPlayerIdx;
        var seat = current >= 0 && current < GameScene.Players.Count ? GameScene.Players[current] : null;
        var mine = current >= 0 && current < PlayerData.Length ? PlayerData[current] : null;
        int keepFrom = _currentHole - 2;
        for (int i = 0; i < Holes; i++)
        {
            if (mine != null && seat != null) mine.Turns[i].Score = seat.ChampionshipScores[i];
            if (i < keepFrom)
            {
                PlayerData[0]?.Turns[i].Shots.Clear();
                if (!_waitForOpponent) PlayerData[1]?.Turns[i].Shots.Clear();
            }
            PlayerData[_opponentPlayerIdx]?.Turns[i].Shots.Clear();
        }
        UpdateCurrentHoles();
        LastTurnTime = Clocks.Wall.UtcNow;
        var bytes = ConvertToByteArray();

        var participants = Match?.Participants ?? Array.Empty<IServiceParticipant>();
        if (_currentHole > _opponentsCurrentHole)
        {
            int at = -1;
            for (int i = 0; i < participants.Count; i++)
                if (participants[i].PlayerId == Match?.Current?.PlayerId) at = i;
            int next = at + 1;
            if (next >= participants.Count && !_waitForOpponent) next = 0;
            IsLocalPlayerTurn = false;
            UpdateLocalPlayerTurn();
            Match?.TakeTurn(bytes, _waitForOpponent || next >= participants.Count ? null : participants[next]);
        }
        else if (_currentHole == LastHoleCounter && _opponentsCurrentHole == LastHoleCounter)
        {
            int local = TotalOf(_localPlayerIdx), opponent = TotalOf(_opponentPlayerIdx);
            Match?.Finish(bytes, local < opponent ? MatchEnd.Won : local > opponent ? MatchEnd.Lost : MatchEnd.Tied);
        }
        else
        {
            IsLocalPlayerTurn = true;
            UpdateLocalPlayerTurn();
            Match?.TakeTurn(bytes, Match.Local);
        }
    }

    /// <summary>The stored form as a new byte array.</summary>
    public byte[] ConvertToByteArray() => MatchPayload.Encode(this);

    private void LinkParticipants()
    {
        var participants = Match?.Participants ?? Array.Empty<IServiceParticipant>();
        NumPlayers = participants.Count;
        string? localId = Match?.Local?.PlayerId;
        // The record has room for four; a service listing more fills only those.
        for (int i = 0; i < Math.Min(NumPlayers, PlayerData.Length); i++)
        {
            var data = PlayerData[i] ??= new MatchPlayerData();
            data.Participant = participants[i];
            data.Player = i < GameScene.Players.Count ? GameScene.Players[i] : null;
            if (participants[i].PlayerId == localId) _localPlayerIdx = i;
            else _opponentPlayerIdx = i;
        }
    }

    private int ScoreOf(int participant, int hole) => PlayerData[participant]?.Turns[hole].Score ?? 0;

    /// <summary>The strokes of one participant over the nine holes.</summary>
    public int TotalOf(int participant)
    {
        int sum = 0;
        for (int i = 0; i < Holes; i++) sum += ScoreOf(participant, i);
        return sum;
    }
}
