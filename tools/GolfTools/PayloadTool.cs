/*
 * Converts stored payloads to JSON and back. Decode tries the match format first and falls back to
 * a cloud dictionary, tagging the result with a "kind"; Encode picks the writer from that tag. The
 * match converters mirror each other, so a property renamed or added in one must be changed in the
 * other too. Conversion errors surface as exceptions, which Run turns into a message and exit code
 * 1.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Golf;

namespace GolfTools;

/// <summary>
/// Inspects stored payloads: `payload decode FILE` prints a match record or a cloud dictionary as JSON, and
/// `payload encode FILE.json OUT` writes one from that same JSON (a "kind" of "match" or "cloud").
/// </summary>
public sealed class PayloadTool : ITool
{
    public string Name => "payload";

    public string Help => "decode FILE | encode FILE.json OUT  show a match record or cloud payload as JSON, or write one from JSON";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public int Run(string[] args)
    {
        try
        {
            // The list patterns match exact argument counts, so a missing or extra argument ends
            // in the usage message.
            switch (args)
            {
                case ["decode", var file]:
                    Console.WriteLine(Decode(File.ReadAllBytes(file)).ToJsonString(Indented));
                    return 0;
                case ["encode", var json, var output]:
                    // Encode finishes before the output is opened, so bad JSON leaves an existing
                    // output file untouched.
                    File.WriteAllBytes(output, Encode(JsonNode.Parse(File.ReadAllText(json))));
                    return 0;
                default:
                    Console.Error.WriteLine("Usage: payload " + Help);
                    return 1;
            }
        }
        catch (Exception e) when (e is PayloadFormatException or JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine(e is PayloadFormatException ? "unreadable: " + e.Message : e.Message);
            return 1;
        }
    }

    /// <summary>The payload as JSON: a match record when it is one, else a cloud dictionary.</summary>
    public static JsonObject Decode(byte[] bytes)
    {
        try
        {
            // The bytes are not inspected for a type first: a format failure here is what sends
            // them on to the cloud reader.
            return MatchToJson(MatchPayload.Decode(bytes));
        }
        catch (PayloadFormatException matchFailure)
        {
            // When both readers refuse the bytes, the message keeps the match reader's reason,
            // since the cloud reader only returns null.
            var dictionary = CloudSave.ByteArrayToDictionnary(bytes)
                ?? throw new PayloadFormatException($"neither a match record ({matchFailure.Message}) nor a cloud dictionary");
            var entries = new JsonObject();
            foreach (var (key, value) in dictionary) entries[key] = value;
            return new JsonObject { ["kind"] = "cloud", ["entries"] = entries };
        }
    }

    public static byte[] Encode(JsonNode? json)
    {
        // A JSON null, array or plain value fails here as well.
        var root = json as JsonObject ?? throw new FormatException("The JSON must be an object with a \"kind\".");
        switch ((string?)root["kind"])
        {
            case "match":
                return MatchPayload.Encode(MatchFromJson(root));
            case "cloud":
                var entries = root["entries"] as JsonObject ?? throw new FormatException("A cloud payload needs an \"entries\" object.");
                var save = new Dictionary<string, string>(StringComparer.Ordinal);
                // A null value is stored as an empty string, so it reads back as "" after a round
                // trip. A number or boolean is refused by the cast, not converted to text.
                foreach (var (key, value) in entries) save[key] = (string?)value ?? "";
                return CloudSave.DictionnaryToByteArray(save);
            default:
                throw new FormatException("\"kind\" must be \"match\" or \"cloud\".");
        }
    }

    /// <summary>
    /// An empty player slot is written as null rather than left out, because MatchFromJson requires
    /// the full count and uses the position as the player index. The "O" format keeps the time's
    /// full precision.
    /// </summary>
    private static JsonObject MatchToJson(MatchData m) => new()
    {
        ["kind"] = "match",
        ["Course"] = m.Course,
        ["Version"] = m.Version,
        ["LastTurnTime"] = m.LastTurnTime.ToString("O", CultureInfo.InvariantCulture),
        ["IsLocalPlayerTurn"] = m.IsLocalPlayerTurn,
        ["PlayerData"] = new JsonArray(m.PlayerData.Select(p => p == null ? null : (JsonNode)new JsonObject
        {
            ["Extra"] = p.Extra,
            ["Turns"] = new JsonArray(p.Turns.Select(t => (JsonNode)new JsonObject
            {
                ["Score"] = t.Score,
                ["Extra"] = t.Extra,
                ["Shots"] = new JsonArray(t.Shots.Select(s => (JsonNode)new JsonObject
                {
                    ["BallPos"] = Vector(s.BallPos),
                    ["Strength"] = s.Strength,
                    ["TileIdx"] = s.TileIdx,
                    ["Velocity"] = Vector(s.Velocity),
                    ["Event"] = s.Event,
                    ["TimeData"] = new JsonArray(s.TimeData.Select(d => (JsonNode)new JsonObject { ["Pos"] = Vector(d.Pos), ["Dir"] = Vector(d.Dir) }).ToArray()),
                }).ToArray()),
            }).ToArray()),
        }).ToArray()),
    };

    /// <summary>
    /// Builds the record by filling the arrays that MatchData creates. Fields read through Need
    /// must be present, while the others fall back to zero, false or an empty string.
    /// </summary>
    private static MatchData MatchFromJson(JsonObject o)
    {
        // The time is normalised to UTC: text without an offset is taken as UTC, and 12:00+02:00
        // becomes 10:00.
        var m = new MatchData
        {
            Course = Need(o, "Course").GetValue<int>(),
            Version = (string?)o["Version"] ?? "",
            LastTurnTime = DateTime.Parse((string?)Need(o, "LastTurnTime") ?? "", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
            IsLocalPlayerTurn = (bool?)o["IsLocalPlayerTurn"] ?? false,
        };
        var players = Need(o, "PlayerData").AsArray();
        // The array's length is fixed by MatchData, so the count is checked before entries are
        // written by index.
        if (players.Count != m.PlayerData.Length) throw new FormatException($"\"PlayerData\" must list {m.PlayerData.Length} entries (null for none).");
        for (int i = 0; i < players.Count; i++)
        {
            // An entry that isn't an object leaves its slot as MatchData created it.
            if (players[i] is not JsonObject p) continue;
            var player = m.PlayerData[i] = new MatchData.MatchPlayerData { Extra = (string?)p["Extra"] ?? "" };
            var turns = Need(p, "Turns").AsArray();
            // Checked before the loop, which indexes the turns the new player already holds
            // instead of adding any.
            if (turns.Count != MatchData.Holes) throw new FormatException($"\"Turns\" must list {MatchData.Holes} holes.");
            for (int h = 0; h < turns.Count; h++)
            {
                // Messages count holes from 1, the array from 0.
                var t = turns[h] as JsonObject ?? throw new FormatException($"Hole {h + 1} must be an object.");
                var turn = player.Turns[h];
                turn.Score = (int?)t["Score"] ?? 0;
                turn.Extra = (string?)t["Extra"] ?? "";
                // A missing "Shots" means no shots, and list elements that aren't objects are
                // skipped without an error.
                foreach (var s in (t["Shots"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
                {
                    // TileIdx and Event are bytes, so a value such as 256 is refused rather than
                    // wrapped.
                    var shot = new MatchData.ShotData
                    {
                        BallPos = Vector(Need(s, "BallPos")),
                        Strength = Need(s, "Strength").GetValue<float>(),
                        TileIdx = (byte?)s["TileIdx"] ?? 0,
                        Velocity = Vector(Need(s, "Velocity")),
                        Event = (byte?)s["Event"] ?? 0,
                    };
                    // Samples are appended in JSON order, with the same leniency as shots, but
                    // each one needs both Pos and Dir.
                    foreach (var d in (s["TimeData"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
                        shot.TimeData.Add(new MatchData.ShotTimeData { Pos = Vector(Need(d, "Pos")), Dir = Vector(Need(d, "Dir")) });
                    turn.Shots.Add(shot);
                }
            }
        }
        return m;
    }

    /// <summary>
    /// The indexer gives null both for an absent property and for an explicit JSON null, so both
    /// are reported as missing.
    /// </summary>
    private static JsonNode Need(JsonObject o, string name) => o[name] ?? throw new FormatException($"\"{name}\" is missing.");

    private static JsonArray Vector(MatchData.InternalVector3 v) => new(v.x, v.y, v.z);

    /// <summary>
    /// Reads x, y, z in the order the other overload writes them.
    /// </summary>
    private static MatchData.InternalVector3 Vector(JsonNode node)
    {
        var a = node.AsArray();
        if (a.Count != 3) throw new FormatException("A vector is three numbers.");
        return MatchData.InternalVector3.FromVector3(new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>()));
    }
}
