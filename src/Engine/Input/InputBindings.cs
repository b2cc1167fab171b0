/*
 * Turns the JSON bindings file into a list of named inputs, each holding the keys, pad buttons and
 * axis that drive it, its tuning, and its per-frame state. Parse opens the document and hands each
 * element of "inputs" to ParseEntry, which fills one InputBinding through Names and Number.
 * Failure is handled at three levels: an unusable document yields Defaults, an entry without a
 * name is dropped, and a bad field is logged while the rest of its entry survives. Values are
 * copied out of the JSON, so the returned list does not depend on the document.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// One entry of a named input. Several entries may share a name; the name reads the entry of largest magnitude.
/// Keys and pad buttons are digital (smoothed by sensitivity and gravity); the pad axis is analog (dead zone only).
/// </summary>
public sealed class InputBinding
{
    public string Name = "";
    /// <summary>
    /// The four arrays start empty rather than null, and Names also returns an empty array on
    /// failure, so readers can loop over them without a null check.
    /// </summary>
    public Key[] PositiveKeys = Array.Empty<Key>();
    public Key[] NegativeKeys = Array.Empty<Key>();
    public PadButton[] PositiveButtons = Array.Empty<PadButton>();
    public PadButton[] NegativeButtons = Array.Empty<PadButton>();
    /// <summary>
    /// Null means the input has no analog source; an unknown axis name in the file leaves it that
    /// way.
    /// </summary>
    public PadAxis? Axis;
    public bool Invert;
    /// <summary>
    /// A fraction of the axis range. Values from the file are clamped to 0..0.99, so a dead zone
    /// read there never covers the full range.
    /// </summary>
    public float DeadZone = 0.19f;
    /// <summary>Units per second the key value rises towards its target; 0 or less is instant.</summary>
    public float Sensitivity = 3f;
    /// <summary>Units per second the key value falls back to 0; 0 or less is instant.</summary>
    public float Gravity = 3f;
    /// <summary>On a reversal the key value jumps through 0 instead of sliding.</summary>
    public bool Snap = true;

    // Per-frame state, kept here so a poll allocates nothing.
    internal float Smoothed, Target, Analog;
    /// <summary>
    /// These fields make a binding mutable at run time, so one instance must not serve two
    /// independent readers. Defaults builds new objects on each call for that reason to hold.
    /// </summary>
    internal bool Held, WentDown, WentUp;
}

/// <summary>Reads the bindings file: { "inputs": [ { "name": …, "positiveKeys": [...], … } ] }.</summary>
public static class InputBindingsFile
{
    public const string ContentPath = "input/bindings.json";

    /// <summary>Parses bindings; a bad entry or field is logged with the file name and skipped, never thrown.</summary>
    public static List<InputBinding> Parse(string json, string fileName)
    {
        // An "inputs" list that is empty, or whose entries are all skipped, gives an empty list;
        // the built-in bindings replace only a document that can't be used at all.
        var list = new List<InputBinding>();
        JsonDocument doc;
        // Comments and trailing commas are accepted, so a hand-edited file may contain both.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Log.Error($"Input bindings '{fileName}' are not valid JSON ({e.Message}); using the built-in bindings.");
            return Defaults();
        }
        using (doc)
        {
            // The object test must come first, because TryGetProperty throws on an element of
            // another kind, such as a top-level array.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("inputs", out var inputs) || inputs.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Input bindings '{fileName}' have no \"inputs\" list; using the built-in bindings.");
                return Defaults();
            }
            int i = 0;
            foreach (var e in inputs.EnumerateArray())
            {
                // The index advances for skipped entries too, so a logged number is the zero-based
                // position in the file: the third entry is always 2.
                var b = ParseEntry(e, fileName, i++);
                if (b != null) list.Add(b);
            }
        }
        return list;
    }

    private static InputBinding? ParseEntry(JsonElement e, string file, int index)
    {
        // A name of only spaces is refused like a missing one. This is the only check that rejects
        // a whole entry.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
        {
            Log.Error($"Input bindings '{file}': entry {index} has no name; skipped.");
            return null;
        }
        var b = new InputBinding { Name = n.GetString()! };
        string where = $"Input bindings '{file}', entry {index} (\"{b.Name}\")";
        foreach (var p in e.EnumerateObject())
        {
            // Field names match by exact case, so "DeadZone" reaches the unknown-field warning and
            // the default stays.
            switch (p.Name)
            {
                // Already read above; without this case it would be reported as an unknown field.
                case "name": break;
                case "positiveKeys": b.PositiveKeys = Names<Key>(p.Value, where, p.Name); break;
                case "negativeKeys": b.NegativeKeys = Names<Key>(p.Value, where, p.Name); break;
                case "positiveButtons": b.PositiveButtons = Names<PadButton>(p.Value, where, p.Name); break;
                case "negativeButtons": b.NegativeButtons = Names<PadButton>(p.Value, where, p.Name); break;
                case "axis":
                    if (p.Value.ValueKind == JsonValueKind.String && InputNames.TryParse<PadAxis>(p.Value.GetString(), out var ax)) b.Axis = ax;
                    else Log.Error($"{where}: unknown pad axis {p.Value.GetRawText()}; ignored.");
                    break;
                case "invert":
                    // GetBoolean throws on anything but true or false, so the kind is tested
                    // first; the string "true" is logged and ignored.
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) b.Invert = p.Value.GetBoolean();
                    else Log.Error($"{where}: \"invert\" must be true or false; using false.");
                    break;
                case "snap":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) b.Snap = p.Value.GetBoolean();
                    else Log.Error($"{where}: \"snap\" must be true or false; using true.");
                    break;
                // The current value is passed as the fallback, so a malformed dead zone stays at
                // 0.19, while 1.5 is a valid number and becomes 0.99 without a log line.
                case "deadZone": b.DeadZone = Number(p.Value, where, p.Name, b.DeadZone, 0f, 0.99f); break;
                // A negative rate clamps to 0, which means instant: -5 makes the key value jump to
                // its target.
                case "sensitivity": b.Sensitivity = Number(p.Value, where, p.Name, b.Sensitivity, 0f, 1000f); break;
                case "gravity": b.Gravity = Number(p.Value, where, p.Name, b.Gravity, 0f, 1000f); break;
                default: Log.Warn($"{where}: unknown field \"{p.Name}\"; ignored."); break;
            }
        }
        return b;
    }

    private static T[] Names<T>(JsonElement v, string where, string field) where T : struct, Enum
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"{where}: \"{field}\" must be a list; ignored.");
            return Array.Empty<T>();
        }
        var r = new List<T>();
        foreach (var x in v.EnumerateArray())
        {
            // One bad name costs only itself: ["A", "7", "D"] yields A and D, since InputNames
            // refuses digits. The digit key is written "Alpha7".
            if (x.ValueKind == JsonValueKind.String && InputNames.TryParse<T>(x.GetString(), out var k)) r.Add(k);
            else Log.Error($"{where}: unknown name {x.GetRawText()} in \"{field}\"; ignored.");
        }
        return r.ToArray();
    }

    private static float Number(JsonElement v, string where, string field, float fallback, float min, float max)
    {
        // Out-of-range numbers are clamped silently; only a non-number or a value too large for a
        // float is logged and replaced by the fallback.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return Math.Clamp(f, min, max);
        // The invariant culture keeps the decimal point in the log, so 0.19 reads the same on
        // every system.
        Log.Error($"{where}: \"{field}\" must be a number; using {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    /// <summary>The bindings used when the file is missing or unreadable; the same as the shipped file.</summary>
    public static List<InputBinding> Defaults()
    {
        // Leaves the tuning at the field defaults: at 3 units per second a held key takes a third
        // of a second to go from 0 to 1.
        InputBinding Stick(string name, Key[] neg, Key[] pos, PadAxis axis) => new()
        { Name = name, NegativeKeys = neg, PositiveKeys = pos, Axis = axis };
        // At 1000 units per second the value covers 0 to 1 in one millisecond, well inside a 60 Hz
        // frame of about 16.7 ms, so these inputs act as plain on/off buttons.
        InputBinding Btn(string name, Key[] keys, params PadButton[] buttons) => new()
        { Name = name, PositiveKeys = keys, PositiveButtons = buttons, Sensitivity = 1000, Gravity = 1000, Snap = false };
        // Names overlap on the same keys: Left and A drive Horiz, HorizontalSwipe and DPadLeft at
        // once, so changing a key under one name leaves the others as they are.
        return new List<InputBinding>
        {
            Stick("Horiz", new[] { Key.Left, Key.A }, new[] { Key.Right, Key.D }, PadAxis.LeftX),
            Stick("Vert", new[] { Key.Down, Key.S }, new[] { Key.Up, Key.W }, PadAxis.LeftY),
            Stick("RightStickHoriz", new[] { Key.J }, new[] { Key.L }, PadAxis.RightX),
            Stick("RightStickVert", new[] { Key.K }, new[] { Key.I }, PadAxis.RightY),
            new() { Name = "L1", PositiveKeys = new[] { Key.Q }, PositiveButtons = new[] { PadButton.LeftBumper } },
            new() { Name = "R1", PositiveKeys = new[] { Key.E }, PositiveButtons = new[] { PadButton.RightBumper } },
            new() { Name = "L2", PositiveKeys = new[] { Key.Z }, Axis = PadAxis.LeftTrigger, DeadZone = 0.1f },
            new() { Name = "R2", PositiveKeys = new[] { Key.C }, Axis = PadAxis.RightTrigger, DeadZone = 0.1f },
            new() { Name = "HorizontalSwipe", NegativeKeys = new[] { Key.Left, Key.A }, PositiveKeys = new[] { Key.Right, Key.D },
                    NegativeButtons = new[] { PadButton.DPadLeft }, PositiveButtons = new[] { PadButton.DPadRight }, Axis = PadAxis.LeftX },
            new() { Name = "Vertical", NegativeKeys = new[] { Key.Down, Key.S }, PositiveKeys = new[] { Key.Up, Key.W },
                    NegativeButtons = new[] { PadButton.DPadDown }, PositiveButtons = new[] { PadButton.DPadUp }, Axis = PadAxis.LeftY },
            Btn("PadA", new[] { Key.Enter, Key.Space, Key.KeypadEnter }, PadButton.A),
            Btn("PadB", new[] { Key.Escape, Key.Backspace }, PadButton.B),
            Btn("PadY", new[] { Key.Tab }, PadButton.Y),
            Btn("Pause", new[] { Key.P }, PadButton.Start),
            Btn("DPadLeft", new[] { Key.Left, Key.A }, PadButton.DPadLeft),
            Btn("DPadRight", new[] { Key.Right, Key.D }, PadButton.DPadRight),
            Btn("DPadUp", new[] { Key.Up, Key.W }, PadButton.DPadUp),
            Btn("DPadDown", new[] { Key.Down, Key.S }, PadButton.DPadDown),
        };
    }
}
