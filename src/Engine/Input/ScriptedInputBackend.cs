using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Input for the headless host and tests: a direct API (press, release, move…) and a JSON script of events
/// at given frames or real times. Changes collect until the next poll, so a press and release in one frame
/// still give both edges. Positions are pixels with y up, as the game sees them.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly InputFrame _state = new();
    private readonly List<ScriptEvent> _script = new();
    private int _next;

    /// <summary>One scripted event; <see cref="Frame"/> (1 = the first frame) or <see cref="Time"/> (real seconds) says when.</summary>
    public sealed class ScriptEvent
    {
        public int? Frame;
        public double? Time;
        public Action<ScriptedInputBackend> Apply = _ => { };
    }

    public void Poll(InputFrame into)
    {
        int frame = Engine.Time.FrameCount + 1;        // the poll runs before the frame's clock ticks
        double now = Engine.Time.RealtimeSinceStartup;
        while (_next < _script.Count)
        {
            var e = _script[_next];
            bool due = e.Frame is int f ? f <= frame : e.Time is double t && t <= now;
            if (!due) break;
            e.Apply(this);
            _next++;
        }
        into.CopyFrom(_state);
        _state.ClearEdges();
    }

    // ---- direct API ----

    public void Press(Key k) { if (!_state.KeysDown[(int)k]) _state.KeysPressed[(int)k] = true; _state.KeysDown[(int)k] = true; }
    public void Release(Key k) { if (_state.KeysDown[(int)k]) _state.KeysReleased[(int)k] = true; _state.KeysDown[(int)k] = false; }
    /// <summary>Press and release before the next poll: both edges, never held.</summary>
    public void Tap(Key k) { Press(k); Release(k); }

    public void MoveMouse(float x, float y) => _state.MousePosition = new Vector2(x, y);
    public void MouseDown(int button = 0) { if ((uint)button >= InputFrame.MouseButtons) return; if (!_state.MouseDown[button]) _state.MousePressed[button] = true; _state.MouseDown[button] = true; }
    public void MouseUp(int button = 0) { if ((uint)button >= InputFrame.MouseButtons) return; if (_state.MouseDown[button]) _state.MouseReleased[button] = true; _state.MouseDown[button] = false; }
    public void Click(float x, float y, int button = 0) { MoveMouse(x, y); MouseDown(button); MouseUp(button); }
    public void Scroll(float dy, float dx = 0) => _state.MouseScroll += new Vector2(dx, dy);

    /// <summary>Plugs a pad into the first free slot; returns the slot, or −1 when all are taken.</summary>
    public int ConnectPad(string name = "Pad")
    {
        for (int i = 0; i < InputFrame.MaxPads; i++)
        {
            var p = _state.Pads[i];
            if (p.Connected) continue;
            p.Connected = true; p.Name = name;
            Array.Clear(p.Down); Array.Clear(p.Axes);
            return i;
        }
        return -1;
    }

    public void DisconnectPad(int pad)
    {
        if (!ValidPad(pad)) return;
        var p = _state.Pads[pad];
        p.Connected = false; p.Name = "";
        Array.Clear(p.Down); Array.Clear(p.Axes); Array.Clear(p.Pressed); Array.Clear(p.Released);
    }

    public void PadPress(int pad, PadButton b)
    {
        if (!ValidPad(pad)) return;
        var p = _state.Pads[pad];
        if (!p.Down[(int)b]) p.Pressed[(int)b] = true;
        p.Down[(int)b] = true;
    }

    public void PadRelease(int pad, PadButton b)
    {
        if (!ValidPad(pad)) return;
        var p = _state.Pads[pad];
        if (p.Down[(int)b]) p.Released[(int)b] = true;
        p.Down[(int)b] = false;
    }

    public void PadTap(int pad, PadButton b) { PadPress(pad, b); PadRelease(pad, b); }

    public void SetPadAxis(int pad, PadAxis a, float value)
    {
        if (!ValidPad(pad)) return;
        _state.Pads[pad].Axes[(int)a] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>A real two-finger gesture (the scripted stand-in for a touch screen's pinch).</summary>
    public void PinchBegin(float x, float y, float distance) { _state.PinchActive = true; _state.PinchCenter = new Vector2(x, y); _state.PinchDistance = distance; }
    public void PinchMove(float x, float y, float distance) => PinchBegin(x, y, distance);
    public void PinchEnd() => _state.PinchActive = false;

    private bool ValidPad(int pad) => (uint)pad < InputFrame.MaxPads && _state.Pads[pad].Connected;

    // ---- scripts ----

    /// <summary>Adds events to the script (kept in order of when they fall due).</summary>
    public void Schedule(ScriptEvent e) => Schedule(new[] { e });

    /// <summary>
    /// Adds many events with one sort of what is pending (a script of thousands of events once sorted the whole
    /// list again for every event). Stable: events at the same moment keep their authored order.
    /// </summary>
    public void Schedule(IEnumerable<ScriptEvent> events)
    {
        int before = _script.Count;
        _script.AddRange(events);
        if (_script.Count == before) return;
        var pending = _script.Skip(_next).OrderBy(x => x.Frame.HasValue ? 0 : 1).ThenBy(x => x.Frame ?? 0).ThenBy(x => x.Time ?? 0).ToList();
        _script.RemoveRange(_next, _script.Count - _next);
        _script.AddRange(pending);
    }

    public int PendingEvents => _script.Count - _next;

    /// <summary>Reads a script file; problems are logged with the file and event and the rest still loads.</summary>
    public bool LoadScriptFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Error($"Input script '{path}' could not be read ({e.Message}).");
            return false;
        }
        return LoadScript(text, path);
    }

    /// <summary>
    /// { "events": [ { "frame": 3, "type": "key", "key": "Enter", "action": "tap" }, { "time": 1.5, "type": "mouse", "x": 10, "y": 20 } ] }.
    /// Types: key (down/up/tap), mouse (x, y, optional button with down/up/click), wheel (dy, dx),
    /// pad (connect with name / disconnect with index), padButton (index, button, down/up/tap), padAxis (index, axis, value),
    /// pinch (begin/move/end with x, y, distance).
    /// </summary>
    public bool LoadScript(string json, string source = "script")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Log.Error($"Input script '{source}' is not valid JSON ({e.Message}).");
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Input script '{source}' has no \"events\" list.");
                return false;
            }
            int i = 0;
            var parsed = new List<ScriptEvent>();
            foreach (var e in events.EnumerateArray())
            {
                try { parsed.Add(ParseEvent(e)); }
                catch (FormatException ex)
                {
                    Log.Error($"Input script '{source}', event {i}: {ex.Message}; skipped.");
                }
                i++;
            }
            Schedule(parsed);
        }
        return true;
    }

    private static ScriptEvent ParseEvent(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
        var ev = new ScriptEvent();
        if (e.TryGetProperty("frame", out var f))
        {
            if (f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out var fi) || fi < 0) throw new FormatException("\"frame\" must be a whole number");
            ev.Frame = fi;
        }
        else if (e.TryGetProperty("time", out var t))
        {
            if (t.ValueKind != JsonValueKind.Number || !double.IsFinite(t.GetDouble()) || t.GetDouble() < 0) throw new FormatException("\"time\" must be seconds");
            ev.Time = t.GetDouble();
        }
        else throw new FormatException("needs \"frame\" or \"time\"");

        string type = Str(e, "type") ?? throw new FormatException("needs \"type\"");
        string action = Str(e, "action") ?? "";
        switch (type)
        {
            case "key":
            {
                var k = Enum<Key>(e, "key");
                ev.Apply = action switch
                {
                    "down" => s => s.Press(k),
                    "up" => s => s.Release(k),
                    "tap" => s => s.Tap(k),
                    _ => throw new FormatException("key \"action\" must be down, up or tap"),
                };
                break;
            }
            case "mouse":
            {
                float? x = OptNum(e, "x"), y = OptNum(e, "y");
                int button = (int)(OptNum(e, "button") ?? 0);
                if (button is < 0 or >= InputFrame.MouseButtons) throw new FormatException("\"button\" must be 0, 1 or 2");
                if (action is not ("" or "down" or "up" or "click")) throw new FormatException("mouse \"action\" must be down, up or click");
                if ((x == null) != (y == null)) throw new FormatException("mouse needs both \"x\" and \"y\"");
                ev.Apply = s =>
                {
                    if (x != null) s.MoveMouse(x.Value, y!.Value);
                    if (action == "down") s.MouseDown(button);
                    else if (action == "up") s.MouseUp(button);
                    else if (action == "click") { s.MouseDown(button); s.MouseUp(button); }
                };
                break;
            }
            case "wheel":
            {
                float dy = OptNum(e, "dy") ?? 0, dx = OptNum(e, "dx") ?? 0;
                ev.Apply = s => s.Scroll(dy, dx);
                break;
            }
            case "pad":
            {
                if (action == "connect") { string name = Str(e, "name") ?? "Pad"; ev.Apply = s => s.ConnectPad(name); }
                else if (action == "disconnect") { int idx = (int)(OptNum(e, "index") ?? 0); ev.Apply = s => s.DisconnectPad(idx); }
                else throw new FormatException("pad \"action\" must be connect or disconnect");
                break;
            }
            case "padButton":
            {
                int idx = (int)(OptNum(e, "index") ?? 0);
                var b = Enum<PadButton>(e, "button");
                ev.Apply = action switch
                {
                    "down" => s => s.PadPress(idx, b),
                    "up" => s => s.PadRelease(idx, b),
                    "tap" => s => s.PadTap(idx, b),
                    _ => throw new FormatException("padButton \"action\" must be down, up or tap"),
                };
                break;
            }
            case "padAxis":
            {
                int idx = (int)(OptNum(e, "index") ?? 0);
                var a = Enum<PadAxis>(e, "axis");
                float v = OptNum(e, "value") ?? throw new FormatException("padAxis needs \"value\"");
                ev.Apply = s => s.SetPadAxis(idx, a, v);
                break;
            }
            case "pinch":
            {
                float x = OptNum(e, "x") ?? 0, y = OptNum(e, "y") ?? 0, d = OptNum(e, "distance") ?? Gestures.StandInDistance;
                ev.Apply = action switch
                {
                    "begin" => s => s.PinchBegin(x, y, d),
                    "move" => s => s.PinchMove(x, y, d),
                    "end" => s => s.PinchEnd(),
                    _ => throw new FormatException("pinch \"action\" must be begin, move or end"),
                };
                break;
            }
            default: throw new FormatException($"unknown type \"{type}\"");
        }
        return ev;
    }

    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float? OptNum(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw new FormatException($"\"{name}\" must be a number");
        return f;
    }

    private static T Enum<T>(JsonElement e, string name) where T : struct, System.Enum
    {
        var s = Str(e, name) ?? throw new FormatException($"needs \"{name}\"");
        if (!InputNames.TryParse<T>(s, out var r)) throw new FormatException($"unknown {name} \"{s}\"");
        return r;
    }
}
