using System.Numerics;

namespace Golf;

/// <summary>
/// An online match. For now only the shot records the ball writes and replays; the rest of the match comes with
/// the match service.
/// </summary>
[Serializable]
public class MatchData
{
    [Serializable]
    public struct InternalVector3
    {
        public float x, y, z;

        public InternalVector3(Vector3 v) { x = v.X; y = v.Y; z = v.Z; }

        public static InternalVector3 FromVector3(Vector3 v) => new(v);

        public readonly Vector3 ToVector3() => new(x, y, z);
    }

    [Serializable]
    public class ShotTimeData
    {
        public InternalVector3 Pos;
        public InternalVector3 Dir;

        public ShotTimeData() { }

        public ShotTimeData(Vector3 pos, Vector3 dir) { Pos = new(pos); Dir = new(dir); }
    }

    [Serializable]
    public class ShotData
    {
        public InternalVector3 BallPos;
        public float Strength;
        public byte TileIdx;
        public InternalVector3 Velocity;
        public List<ShotTimeData> TimeData = new();
        public byte Event;

        public bool HitWater => Event == 2;

        public int TileIndex => TileIdx == 255 ? -1 : TileIdx;

        public bool IsRisky() => Strength >= 99f;

        public bool IsPutting() => Strength >= 9f && Strength < 99f;

        public float ActualStrength()
        {
            float s = Strength;
            if (s >= 100f) s -= 100f;
            if (s >= 10f) s -= 10f;
            return s;
        }

        public void MakeShot(Vector3 ballPos, Vector3 velocity, float strength, bool isRiskyShot, bool isPutting, int blockSurfaceIndex)
        {
            BallPos = new(ballPos);
            Velocity = new(velocity);
            Strength = strength + (isPutting ? 10f : 0f) + (isRiskyShot ? 100f : 0f);
            TileIdx = blockSurfaceIndex == -1 ? (byte)255 : (byte)blockSurfaceIndex;
            TimeData.Clear();
        }

        public void AddShotTimeData(Vector3 position, Vector3 velocity) => TimeData.Add(new ShotTimeData(position, velocity));

        public void AddShotEvent(bool hasHole, bool inWater, bool outOfBounds) =>
            Event = hasHole ? (byte)1 : inWater ? (byte)2 : outOfBounds ? (byte)3 : (byte)0;
    }

    /// <summary>Shots recorded in this match, in launch order.</summary>
    public readonly List<ShotData> Shots = new();

    public ShotData AddShot(Vector3 ballPos, Vector3 velocity, float strength, bool isRiskyShot, bool isPutting, int blockSurfaceIndex)
    {
        var shot = new ShotData();
        shot.MakeShot(ballPos, velocity, strength, isRiskyShot, isPutting, blockSurfaceIndex);
        Shots.Add(shot);
        return shot;
    }
}
