using System.Numerics;
using Golf;

namespace Golf.Tests;

/// <summary>Match records the payload tests and the payload benchmark share.</summary>
public static class PayloadSamples
{
    public static readonly DateTime Played = new(2026, 12, 30, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>One player; hole 1 scored 4 with one putt-flagged shot of two flight samples, the other holes empty.</summary>
    public static MatchData SmallMatch()
    {
        var m = new MatchData { Course = 2, Version = "1.0.0", LastTurnTime = Played, IsLocalPlayerTurn = true };
        var p = m.PlayerData[0] = new MatchData.MatchPlayerData();
        p.Turns[0].Score = 4;
        var shot = new MatchData.ShotData();
        shot.MakeShot(new Vector3(1, 2, 3), new Vector3(0, 4, 5), 0.5f, false, true, 3);
        shot.AddShotTimeData(new Vector3(1, 2, 3), new Vector3(0, 4, 5));
        shot.AddShotTimeData(new Vector3(1.5f, 2.5f, 4), new Vector3(0, 3, 5));
        shot.AddShotEvent(true, false, false);
        p.Turns[0].Shots.Add(shot);
        return m;
    }

    /// <summary>Two players, nine holes each scored, the newest hole's eight shots of 25 samples (one every 0.4 s).</summary>
    public static MatchData FullMatch()
    {
        var m = new MatchData { Course = 0, Version = "1.0.0", LastTurnTime = Played };
        for (int p = 0; p < 2; p++)
        {
            var player = m.PlayerData[p] = new MatchData.MatchPlayerData();
            for (int h = 0; h < MatchData.Holes; h++) player.Turns[h].Score = 3 + (h + p) % 3;
        }
        var newest = m.PlayerData[0]!.Turns[8];
        for (int s = 0; s < 8; s++)
        {
            var shot = new MatchData.ShotData();
            shot.MakeShot(new Vector3(s, 0.1f, 2 * s), new Vector3(0, 3, 6), 0.6f + s * 0.01f, s == 3, s > 5, s % 4);
            for (int k = 0; k < 25; k++) shot.AddShotTimeData(new Vector3(s, 1 + k * 0.1f, 2 * s + k * 0.4f), new Vector3(0.1f * k, 3 - k * 0.2f, 6));
            shot.AddShotEvent(s == 7, false, s == 2);
            newest.Shots.Add(shot);
        }
        return m;
    }
}
