using System.Collections;
using System.Numerics;
using Engine;

namespace Golf;

// The replay of the opponent's recorded shots on this hole, before the local player plays it.
public partial class PlayerCamera
{
    /// <summary>Lifts the ball off the recorded spot so it does not start inside the ground.</summary>
    private static readonly Vector3 ReplayLift = new(0f, 0.015f, 0f);

    /// <summary>Set by the in-game screen to cut the replay short; cleared when the replay ends.</summary>
    public bool SkipReplay;

    /// <summary>The replay runs (the in-game screen offers its skip button only then).</summary>
    public bool ReplayActive;

    /// <summary>
    /// Replays each shot the opponent recorded on this hole (the ball put where it was struck, launched with the
    /// recorded velocity and following the recorded samples, the camera following as usual), then counts the hole
    /// as won with their score.
    /// </summary>
    public IEnumerator ShowReplay()
    {
        ReplayActive = true;
        yield return null;

        var match = Multiplayer.CurrentMatch;
        var opponent = match?.PlayerData[match.OpponentPlayerIdx];
        int hole = GameScene.HoleIndex;
        var turn = opponent != null && hole >= 0 && hole < MatchData.Holes ? opponent.Turns[hole] : null;
        var blocks = World.FindObjectsOfType<TerrainBlock>().ToList();
        var firstParent = blocks.Count > 0 ? blocks[0].Transform.Parent : null;
        var terrain = firstParent.Alive() ? firstParent!.GetComponent<Terrain>() : null;

        for (int index = 0; turn != null && BallAlive; index++)
        {
            if (index >= turn.Shots.Count || SkipReplay) break;
            while (_inCameraSpline || TimeHelper.Paused || !IntroCameraFinished) yield return null;

            var shot = turn.Shots[index];
            var at = shot.BallPos.ToVector3() + ReplayLift;
            Ball!.MovePosition(at);
            var pause = new GameTimer(2f);
            while (!pause.Expired && !SkipReplay) yield return null;
            if (SkipReplay) break;

            if (terrain != null)
            {
                // The recorded surface, so the launch sounds and plays as it did; an unknown tile keeps the ball's own.
                var block = blocks.FirstOrDefault(b => b.Alive() && b.TileIndex == shot.TileIndex);
                if (block != null) Ball.OverrideCurrentBlock(block);
            }
            Ball.MovePosition(at);
            Ball.SetReplayShotData(shot);
            Ball.Launch(shot.Velocity.ToVector3(), shot.ActualStrength(), shot.IsPutting(), shot.IsRisky(), true);

            while (!SkipReplay && BallAlive && !(Ball.IsResting() || Ball.GotHole || Ball.IsOutOfBounds())) yield return null;
            var after = new GameTimer(1f);
            while (!after.Expired && !SkipReplay) yield return null;
        }

        FinishReplay(match, turn);
    }

    private void FinishReplay(MatchData? match, MatchData.TurnData? turn)
    {
        var cup = World.FindObjectsOfType<GolfHole>().FirstOrDefault(h => h.SecretHole == null);
        if (cup != null && turn != null)
        {
            GameScene.SetCurrentScore(turn.Score);
            var seat = match?.PlayerData[match.OpponentPlayerIdx]?.Player;
            int hole = GameScene.HoleIndex;
            if (seat != null && hole >= 0 && hole < seat.ChampionshipScores.Length) seat.ChampionshipScores[hole] = GameScene.CurrentScore;
            GameScene.RaiseHoleWon(cup, null);
        }
        else if (turn == null)
        {
            // No record to show (no current match, or no opponent yet): the lock would otherwise hold for good.
            Log.Warn("Nothing to replay on this hole; the local player plays it.");
            GameScene.WatchingReplay = false;
            if (match != null) GameScene.CurrentPlayerIdx = match.LocalPlayerIdx;
        }
        SkipReplay = false;
        ReplayActive = false;
    }
}
