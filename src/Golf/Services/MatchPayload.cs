/*
 * Converts a MatchData to bytes and back. The static NrbfClass fields describe each stored type,
 * and the Write methods emit values in the order those shapes list them, so a member added,
 * removed or moved in one must change in the other. Encode works down from match to players,
 * turns, shots and samples; Decode follows the same path but looks members up by name. Run-time
 * links such as Participant and Player are not stored, and MatchData.InitFromData restores them
 * after decoding. Damaged values throw PayloadFormatException, which MatchData.Load turns into a
 * null record.
 */
using Engine;
using System.Formats.Nrbf;

namespace Golf;

/// <summary>
/// The match record's stored form: binary remoting records with the type and member names every device of a match
/// agrees on (the game's types unqualified by namespace, in the library <see cref="Library"/>; lists as the runtime's
/// generic list). Decoding maps the records onto our own types by those names only, with length, range and count
/// checks; anything else is a <see cref="PayloadFormatException"/>.
/// </summary>
public static class MatchPayload
{
    /// <summary>
    /// The full name goes into written records, while decoding passes the simple name below to its
    /// type checks. Changing either breaks exchange with devices that use the present names.
    /// </summary>
    public const string Library = "Golf, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string LibraryName = "Golf";
    /// <summary>
    /// The plus sign joins a nested type to its outer type, as in the runtime's own type names.
    /// These are stored text, so renaming the C# classes must not change them.
    /// </summary>
    public const string MatchType = "MatchData", PlayerType = "MatchData+MatchPlayerData", TurnType = "MatchData+TurnData",
        ShotType = "MatchData+ShotData", SampleType = "MatchData+ShotTimeData", VectorType = "MatchData+InternalVector3";

    /// <summary>A hole's strokes above this are damage, not golf.</summary>
    public const int MaxScore = 999;

    private static readonly NrbfClass Vector = new(VectorType, Library,
        NrbfMember.Primitive("x", NrbfPrimitive.Single), NrbfMember.Primitive("y", NrbfPrimitive.Single), NrbfMember.Primitive("z", NrbfPrimitive.Single));
    /// <summary>
    /// Static fields initialise from top to bottom, and Shot and Turn below read the Name of these
    /// lists. Moved beneath them, the lists would still be null and the type would fail to
    /// initialise.
    /// </summary>
    private static readonly NrbfClass SampleList = NrbfClass.ListOf(SampleType, Library);
    private static readonly NrbfClass ShotList = NrbfClass.ListOf(ShotType, Library);
    private static readonly NrbfClass Sample = new(SampleType, Library, NrbfMember.ClassOf("Pos", VectorType, Library), NrbfMember.ClassOf("Dir", VectorType, Library));
    /// <summary>
    /// WriteShot must emit exactly these six values in this order. TimeData has a null library
    /// because its type is the runtime's list, not one of the game's.
    /// </summary>
    private static readonly NrbfClass Shot = new(ShotType, Library,
        NrbfMember.ClassOf("BallPos", VectorType, Library),
        NrbfMember.Primitive("Strength", NrbfPrimitive.Single),
        NrbfMember.Primitive("TileIdx", NrbfPrimitive.Byte),
        NrbfMember.ClassOf("Velocity", VectorType, Library),
        NrbfMember.ClassOf("TimeData", SampleList.Name, null),
        NrbfMember.Primitive("Event", NrbfPrimitive.Byte));
    private static readonly NrbfClass Turn = new(TurnType, Library,
        NrbfMember.ClassOf("Shots", ShotList.Name, null), NrbfMember.Primitive("Score", NrbfPrimitive.Int32), NrbfMember.String("Extra"));
    private static readonly NrbfClass Player = new(PlayerType, Library, NrbfMember.ClassOf("Turns", TurnType + "[]", Library), NrbfMember.String("Extra"));
    private static readonly NrbfClass Match = new(MatchType, Library,
        NrbfMember.Primitive("Course", NrbfPrimitive.Int32),
        NrbfMember.String("Version"),
        NrbfMember.ClassOf("PlayerData", PlayerType + "[]", Library),
        NrbfMember.Primitive("LastTurnTime", NrbfPrimitive.DateTime),
        NrbfMember.Primitive("IsLocalPlayerTurn", NrbfPrimitive.Boolean));

    /// <summary>
    /// After the class header come the five values in the order of Match. PlayerData is written at
    /// its full length, empty seats included, so a participant keeps the same index after decoding.
    /// </summary>
    public static byte[] Encode(MatchData m)
    {
        var w = new NrbfWriter(4096);
        w.Class(NrbfWriter.RootId, Match);
        w.Int32(m.Course);
        w.String(m.Version);
        w.Reference((w, id) => Array(w, id, PlayerType, m.PlayerData, m.PlayerData.Length, WritePlayer));
        w.DateTime(AsUtc(m.LastTurnTime));
        w.Boolean(m.IsLocalPlayerTurn);
        return w.Finish();
    }

    public static MatchData Decode(byte[] bytes)
    {
        var r = NrbfReader.Decode(bytes);
        var root = r.Class(r.Root, MatchType, LibraryName, "the record");
        var m = new MatchData
        {
            Course = r.Int32(root, "Course"),
            Version = r.String(root, "Version") ?? "",
            LastTurnTime = AsUtc(r.DateTime(root, "LastTurnTime")),
            IsLocalPlayerTurn = r.Boolean(root, "IsLocalPlayerTurn"),
        };
        // -1 is the value of a record without a course and passes; -2 throws. There is no upper
        // limit here, since MatchData.PlayMatch checks the index against the courses it has.
        if (m.Course < -1) throw new PayloadFormatException($"course {m.Course} is out of range");
        var players = r.Array(r.Record(root, "PlayerData"), m.PlayerData.Length, "PlayerData");
        // Empty seats stay null. The index into m.PlayerData relies on the array length handed to
        // r.Array just above.
        for (int i = 0; i < players.Length; i++)
            if (players[i] != null) m.PlayerData[i] = ReadPlayer(r, r.Class(players[i], PlayerType, LibraryName, $"player {i}"), $"player {i}");
        return m;
    }

    private static void WritePlayer(NrbfWriter w, int id, MatchData.MatchPlayerData p)
    {
        w.Class(id, Player);
        // The lambda's own w and id hide the outer ones: this id belongs to the turns array, not
        // to the player being written.
        w.Reference((w, id) => Array(w, id, TurnType, p.Turns, p.Turns.Length, WriteTurn));
        w.String(p.Extra);
    }

    private static void WriteTurn(NrbfWriter w, int id, MatchData.TurnData t)
    {
        w.Class(id, Turn);
        w.Reference((w, id) => List(w, id, ShotList, ShotType, t.Shots, WriteShot));
        w.Int32(t.Score);
        w.String(t.Extra);
    }

    private static void WriteShot(NrbfWriter w, int id, MatchData.ShotData s)
    {
        w.Class(id, Shot);
        WriteVector(w, s.BallPos);
        // Strength is stored in its packed form, so a putt at half strength is written as 10.5 and
        // a risky shot at half strength as 100.5. The flags have no members of their own.
        w.Single(s.Strength);
        w.Byte(s.TileIdx);
        WriteVector(w, s.Velocity);
        w.Reference((w, id) => List(w, id, SampleList, SampleType, s.TimeData, WriteSample));
        w.Byte(s.Event);
    }

    private static void WriteSample(NrbfWriter w, int id, MatchData.ShotTimeData t)
    {
        w.Class(id, Sample);
        WriteVector(w, t.Pos);
        WriteVector(w, t.Dir);
    }

    // The vector is a value type: written in place, as the runtime writes structs.
    private static void WriteVector(NrbfWriter w, MatchData.InternalVector3 v)
    {
        // A vector written in place still needs an id of its own, so one is taken here rather than
        // received from Reference.
        w.Class(w.NewId(), Vector);
        w.Single(v.x);
        w.Single(v.y);
        w.Single(v.z);
    }

    /// <summary>The runtime's list: an item array as long as the list's capacity (unused slots null), the count, a change counter.</summary>
    private static void List<T>(NrbfWriter w, int id, NrbfClass shape, string elementType, List<T> items, Action<NrbfWriter, int, T> write) where T : class
    {
        w.Class(id, shape);
        // Capacity survives Clear, so a list that grew to 8 slots and was then emptied still
        // writes 8 nulls with a count of 0. Five items in 8 slots give five references and three
        // nulls.
        w.Reference((w, id) => Array(w, id, elementType, items, Math.Max(items.Capacity, items.Count), write));
        w.Int32(items.Count);
        // This fills the change counter. The list's real counter is private, so the count is used
        // in its place.
        w.Int32(items.Count);
    }

    /// <summary>
    /// Gaps are gathered and written as one run before the next item. For the slots A, null, null,
    /// B the calls are Nulls(0), A, Nulls(2), B, Nulls(0), so Nulls has to accept zero. The last
    /// call after the loop covers trailing gaps; without it the array would have fewer slots than
    /// its header declares.
    /// </summary>
    private static void Array<T>(NrbfWriter w, int id, string elementType, IReadOnlyList<T?> items, int length, Action<NrbfWriter, int, T> write) where T : class
    {
        w.ClassArray(id, elementType, Library, length);
        int nulls = 0;
        for (int i = 0; i < length; i++)
        {
            // The length may exceed the item count when a list has spare capacity, and indexing
            // past the count would throw, so those slots are taken as null.
            var item = i < items.Count ? items[i] : null;
            if (item == null) { nulls++; continue; }
            w.Nulls(nulls);
            nulls = 0;
            w.Reference((w, id) => write(w, id, item));
        }
        w.Nulls(nulls);
    }

    private static MatchData.MatchPlayerData ReadPlayer(NrbfReader r, ClassRecord p, string what)
    {
        var player = new MatchData.MatchPlayerData { Extra = r.String(p, "Extra") ?? "" };
        var turns = r.Array(r.Record(p, "Turns"), MatchData.Holes, what + " turns");
        // The new player already holds nine empty turns, which are filled in place; any hole the
        // array does not reach keeps score 0, meaning not played. Unlike seats, null turns are not
        // skipped but go straight to the class check.
        for (int i = 0; i < turns.Length; i++)
        {
            string where = $"{what} hole {i + 1}";
            var t = r.Class(turns[i], TurnType, LibraryName, where);
            var turn = player.Turns[i];
            turn.Score = r.Int32(t, "Score");
            // 0 is valid because it marks a hole not yet played. 999 passes, while 1000 or -1
            // throws with the player and hole in the message.
            if (turn.Score < 0 || turn.Score > MaxScore) throw new PayloadFormatException($"{where} has score {turn.Score}");
            turn.Extra = r.String(t, "Extra") ?? "";
            foreach (var s in r.List(r.Record(t, "Shots"), ShotType, LibraryName, where + " shots"))
                turn.Shots.Add(ReadShot(r, s, where));
        }
        return player;
    }

    private static MatchData.ShotData ReadShot(NrbfReader r, ClassRecord s, string what)
    {
        var shot = new MatchData.ShotData
        {
            BallPos = ReadVector(r, r.Record(s, "BallPos"), what),
            Strength = r.Finite(s, "Strength"),
            TileIdx = r.Byte(s, "TileIdx"),
            Velocity = ReadVector(r, r.Record(s, "Velocity"), what),
            Event = r.Byte(s, "Event"),
        };
        // The four known outcomes are 0 to 3, so 4 and above is rejected. TileIdx needs no such
        // check, as 255 already means no tile.
        if (shot.Event > MatchData.ShotData.EventOutOfBounds) throw new PayloadFormatException($"{what} has a shot with outcome {shot.Event}");
        foreach (var t in r.List(r.Record(s, "TimeData"), SampleType, LibraryName, what + " samples"))
            shot.TimeData.Add(new MatchData.ShotTimeData { Pos = ReadVector(r, r.Record(t, "Pos"), what), Dir = ReadVector(r, r.Record(t, "Dir"), what) });
        return shot;
    }

    private static MatchData.InternalVector3 ReadVector(NrbfReader r, SerializationRecord? record, string what)
    {
        var v = r.Class(record, VectorType, LibraryName, what + " vector");
        return new MatchData.InternalVector3 { x = r.Finite(v, "x"), y = r.Finite(v, "y"), z = r.Finite(v, "z") };
    }

    /// <summary>
    /// Used on both writing and reading, so the time is UTC on either side. A local 12:00 at two
    /// hours ahead becomes 10:00, while an unspecified 12:00 is only labelled UTC and stays 12:00;
    /// ToUniversalTime would treat it as local and shift it.
    /// </summary>
    private static DateTime AsUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };
}
