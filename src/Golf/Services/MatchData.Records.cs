using System.Numerics;

namespace Golf;

public partial class MatchData
{
    /// <summary>A stored three-component vector (the stored form has no engine vector type).</summary>
    public struct InternalVector3
    {
        public float x, y, z;

        public InternalVector3(Vector3 v) { x = v.X; y = v.Y; z = v.Z; }

        public static InternalVector3 FromVector3(Vector3 v) => new(v);

        public readonly Vector3 ToVector3() => new(x, y, z);
    }

    /// <summary>One flight sample: where the ball was and how it moved.</summary>
    public class ShotTimeData
    {
        public InternalVector3 Pos;
        public InternalVector3 Dir;

        public ShotTimeData() { }

        public ShotTimeData(Vector3 pos, Vector3 dir) { Pos = new(pos); Dir = new(dir); }
    }

    /// <summary>One recorded shot. <see cref="Strength"/> packs the ratio with +10 for a putt and +100 for a risky shot.</summary>
    public class ShotData
    {
        public const byte NoTile = 255;
        public const byte EventNone = 0, EventHoled = 1, EventWater = 2, EventOutOfBounds = 3;

        public InternalVector3 BallPos;
        public float Strength;
        public byte TileIdx;
        public InternalVector3 Velocity;
        public List<ShotTimeData> TimeData = new();
        public byte Event;

        public bool HitWater => Event == EventWater;

        public int TileIndex => TileIdx == NoTile ? -1 : TileIdx;

        // The read-back thresholds sit one below the offsets, so rounding in the packed sum never flips a flag.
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
            TileIdx = blockSurfaceIndex == -1 ? NoTile : (byte)blockSurfaceIndex;
            TimeData.Clear();
        }

        public void AddShotTimeData(Vector3 position, Vector3 velocity) => TimeData.Add(new ShotTimeData(position, velocity));

        /// <summary>Holed wins over water, water over out of bounds.</summary>
        public void AddShotEvent(bool hasHole, bool inWater, bool outOfBounds) =>
            Event = hasHole ? EventHoled : inWater ? EventWater : outOfBounds ? EventOutOfBounds : EventNone;
    }

    /// <summary>One hole of one participant: its strokes (0 = not played) and the shots still to be watched.</summary>
    public class TurnData
    {
        public List<ShotData> Shots = new();
        public int Score;
        public string Extra = "";
    }

    /// <summary>One participant's nine holes, with run-time links to the service participant and the seat.</summary>
    public class MatchPlayerData
    {
        public TurnData[] Turns = NewTurns();
        public IServiceParticipant? Participant;
        public PlayerInfo? Player;
        public string Extra = "";

        private static TurnData[] NewTurns()
        {
            var turns = new TurnData[Holes];
            for (int i = 0; i < Holes; i++) turns[i] = new TurnData();
            return turns;
        }

        internal int HolesScored()
        {
            int n = 0;
            foreach (var t in Turns) if (t.Score > 0) n++;
            return n;
        }
    }
}
