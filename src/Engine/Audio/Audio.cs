using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Sound groups played by name. Timing is the engine's own, in unscaled time: without a device every handle
/// still "plays" for its clip length and then finishes, so game logic runs the same with or without sound.
/// </summary>
public static class Audio
{
    /// <summary>Content path of the authored groups file.</summary>
    public const string GroupsPath = "sounds/groups";

    private static IAudioBackend _backend = NullAudioBackend.Instance;
    private static IAudioBackend? _hostDevice;
    private static string? _hostNote;   // the device's start-up news, told once the log has its sinks
    private static readonly Dictionary<string, SoundGroup> _groups = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _logged = new(StringComparer.Ordinal);
    private static readonly List<SoundVoice> _voices = new();
    private static readonly List<PlayingSound> _handles = new();    // the same, as handles, for Playing
    private static List<SoundVoice> _ended = new(), _finishing = new();
    private static readonly List<SoundVoice> _snapshot = new();
    private static readonly Stack<SoundVoice> _pool = new();
    private static readonly Dictionary<string, float> _busVolumes = new(StringComparer.Ordinal);
    private static bool _groupsLoaded;
    private static float _master = 1f;
    private static Random _random = new(1);

    /// <summary>Multiplies every sound; the game sets 1 or 0 from its audio setting.</summary>
    public static float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public static bool DeviceAvailable => _backend.Available;

    /// <summary>Handles that have not ended, in start order.</summary>
    public static IReadOnlyList<PlayingSound> Playing => _handles;

    public static void SetBusVolume(string bus, float volume) => _busVolumes[bus] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    public static float GetBusVolume(string bus) => _busVolumes.TryGetValue(bus, out var v) ? v : 1f;

    /// <summary>Adds or replaces a group (content loads them from the groups file; tests and tools add their own).</summary>
    public static void RegisterGroup(SoundGroup group)
    {
        EnsureGroups();
        _groups[group.Name] = group;
    }

    /// <summary>Interns a clip under a name (generated clips, tests).</summary>
    public static void RegisterClip(AudioClip clip) => _clips[clip.Name] = clip;

    public static SoundGroup? GetGroup(string name)
    {
        EnsureGroups();
        return _groups.TryGetValue(name, out var g) ? g : null;
    }

    public static IEnumerable<string> GroupNames { get { EnsureGroups(); return _groups.Keys.ToList(); } }

    /// <summary>The clip of that name, loaded once from "sounds/NAME"; null (logged once) when missing or damaged.</summary>
    public static AudioClip? GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        c = LoadClip(name);
        _clips[name] = c;
        return c;
    }

    /// <summary>
    /// Reads every clip the sound groups name now (start-up), so a first bounce or roll never waits on the disk or
    /// allocates its samples in the middle of play.
    /// </summary>
    public static void PreloadClips()
    {
        EnsureGroups();
        foreach (var g in _groups.Values)
            foreach (var v in g.Variations)
                if (!string.IsNullOrEmpty(v.Clip)) GetClip(v.Clip);
        // Voices and list room made up front, so the first time many sounds overlap in play allocates nothing.
        while (_pool.Count + _voices.Count < PreparedVoices) _pool.Push(new SoundVoice());
        foreach (var list in new[] { _voices, _ended, _finishing, _snapshot }) list.Capacity = Math.Max(list.Capacity, PreparedVoices);
        _handles.Capacity = Math.Max(_handles.Capacity, PreparedVoices);
    }

    private const int PreparedVoices = 32;

    public static PlayingSound? Play(string group, float volume = 1f) => Start(group, volume, null, null);

    /// <summary>A 3D sound that follows a transform (it stops when the transform is destroyed).</summary>
    public static PlayingSound? Play3D(string group, Transform follow, float volume = 1f) => Start(group, volume, follow, follow.Alive() ? follow.Position : Vector3.Zero);

    /// <summary>A 3D sound at a fixed point.</summary>
    public static PlayingSound? PlayAt(string group, Vector3 position, float volume = 1f) => Start(group, volume, null, position);

    public static bool IsPlaying(string group) => _voices.Any(v => v.Group == group && v.Phase != SoundVoice.State.Ended);

    public static void StopAll(string group)
    {
        foreach (var v in _voices.Where(v => v.Group == group).ToList()) End(v);
    }

    public static void FadeOutAll(string group, float seconds)
    {
        foreach (var v in _voices.Where(v => v.Group == group).ToList()) v.FadeOut(seconds);
    }

    public static void StopBus(string bus)
    {
        foreach (var v in _voices.Where(v => v.Bus == bus).ToList()) End(v);
    }

    public static IReadOnlyList<PlayingSound> PlayingOnBus(string bus) => _handles.Where(v => v.Bus == bus).ToList();

    /// <summary>Swaps the backend (tests use a recording one); handles already playing stay silent.</summary>
    internal static void UseBackend(IAudioBackend backend)
    {
        foreach (var v in _voices) if (v.Voice >= 0) { _backend.Stop(v.Voice); v.Voice = -1; }
        if (_backend != _hostDevice) _backend.Shutdown();
        _backend = backend ?? NullAudioBackend.Instance;
        foreach (var c in _clips.Values) if (c != null) c.DeviceData = null;
    }

    /// <summary>The window host's device: opened before the engine boots, so it outlives the statics reset.</summary>
    internal static void InstallDevice(IAudioBackend device)
    {
        UseBackend(device);
        _hostDevice = device;
    }

    /// <summary>Remembers a start-up note (no device) for the log, which is not ready before the engine boots.</summary>
    internal static void NoteForLog(string note) => _hostNote = note;

    /// <summary>Closes the host's device (window closing); handles keep their timing, silent.</summary>
    internal static void CloseDevice()
    {
        var d = _hostDevice;
        if (d == null) return;
        foreach (var v in _voices) v.Voice = -1;
        if (_backend == d) _backend = NullAudioBackend.Instance;
        _hostDevice = null;
        d.Shutdown();
    }

    internal static void End(SoundVoice s)
    {
        if (s.Phase == SoundVoice.State.Ended) return;
        s.Phase = SoundVoice.State.Ended;
        if (s.Voice >= 0) { _backend.Stop(s.Voice); s.Voice = -1; }
        int at = _voices.IndexOf(s);
        if (at >= 0) { _voices.RemoveAt(at); _handles.RemoveAt(at); }
        _ended.Add(s);   // its Finished event comes in the audio phase, never inside the stopping call
    }

    /// <summary>The audio phase: endings, fades, 3D gain and pan, then the finished events.</summary>
    internal static void Update()
    {
        if (_hostNote != null) { Log.Warn(_hostNote); _hostNote = null; }
        double now = Time.UnscaledTimeSinceStartDouble;
        var listener = _voices.Count > 0 && _backend.Available ? AudioListener.Current : null;
        _snapshot.Clear();
        _snapshot.AddRange(_voices);
        foreach (var s in _snapshot)
        {
            if (s.Phase == SoundVoice.State.Ended) continue;
            if (s.HasFollow)
            {
                if (!s.Follow.Alive()) { End(s); continue; }
                s.Position = s.Follow!.Position;
            }
            if (!s.Loop && now - s.StartTime >= s.Duration) { End(s); continue; }
            float fade = 1f;
            if (s.Phase == SoundVoice.State.Fading)
            {
                fade = 1f - (float)((now - s.FadeStart) / s.FadeSeconds);
                if (fade <= 0f) { End(s); continue; }
            }
            if (s.Voice < 0) continue;
            if (s.Loop && !_backend.IsPlaying(s.Voice)) _backend.Restart(s.Voice);
            var (gain, pan) = Mix(s, listener);
            gain *= fade;
            if (Math.Abs(gain - s.LastGain) > 1e-4f || Math.Abs(pan - s.LastPan) > 1e-4f)
            {
                _backend.SetVolume(s.Voice, gain, pan);
                s.LastGain = gain; s.LastPan = pan;
            }
        }
        if (_ended.Count == 0) return;
        // Handlers may stop or start sounds: those endings go out in the next audio phase.
        (_ended, _finishing) = (_finishing, _ended);
        foreach (var s in _finishing) s.RaiseFinished();
        // Only now is a voice free for another sound; its old handles read as ended from here on.
        foreach (var s in _finishing) { s.Retire(); _pool.Push(s); }
        _finishing.Clear();
    }

    internal static void Reset()
    {
        foreach (var v in _voices) if (v.Voice >= 0) _backend.Stop(v.Voice);
        if (_backend != _hostDevice) _backend.Shutdown();
        _backend = _hostDevice ?? NullAudioBackend.Instance;
        _groups.Clear();
        _clips.Clear();
        _logged.Clear();
        foreach (var v in _voices) v.Retire();
        foreach (var v in _ended) v.Retire();
        _voices.Clear();
        _handles.Clear();
        _ended.Clear();
        _pool.Clear();
        _busVolumes.Clear();
        _groupsLoaded = false;
        _master = 1f;
        _random = new Random(1);
        AudioListener.ResetAll();
    }

    private static PlayingSound? Start(string groupName, float volume, Transform? follow, Vector3? position)
    {
        var group = GetGroup(groupName ?? "");
        if (group == null)
        {
            LogOnce("group:" + groupName, $"Sound group '{groupName}' was not found.");
            return null;
        }
        if (group.MaxVoices > 0 && VoicesOf(group.Name) >= group.MaxVoices) return null;
        var variation = PickVariation(group);
        var clip = variation == null ? null : GetClip(variation.Clip);
        if (clip == null)
        {
            if (variation == null) LogOnce("empty:" + group.Name, $"Sound group '{group.Name}' has no clips.");
            return null;
        }
        float vol = (float.IsFinite(volume) ? Math.Max(0f, volume) : 1f) * Range(group.VolumeMin, group.VolumeMax);
        float pitch = Range(group.PitchMin, group.PitchMax);
        if (!(pitch > 0.01f)) pitch = 1f;
        var s = _pool.Count > 0 ? _pool.Pop() : new SoundVoice();
        s.Start(group, clip, vol, pitch);
        s.StartTime = Time.UnscaledTimeSinceStartDouble;
        s.Follow = follow;
        s.HasFollow = follow != null;
        s.Position = position ?? Vector3.Zero;
        _voices.Add(s);
        _handles.Add(s.Handle);
        if (_backend.Available)
        {
            var (gain, pan) = Mix(s, AudioListener.Current);
            s.Voice = _backend.Play(clip, gain, pan, pitch);
            s.LastGain = gain; s.LastPan = pan;
        }
        return s.Handle;
    }

    private static int VoicesOf(string group)
    {
        int n = 0;
        foreach (var v in _voices) if (v.Group == group) n++;
        return n;
    }

    private static (float gain, float pan) Mix(SoundVoice s, Transform? listener)
    {
        float gain = s.Volume * GetBusVolume(s.Bus) * _master;
        if (!s.Spatial || listener == null) return (gain, 0f);   // a 2D group played at a point stays 2D
        var d = s.Position - listener.Position;
        float dist = d.Length();
        float min = Math.Max(0f, s.MinDistance), max = Math.Max(min + 1e-3f, s.MaxDistance);
        float att = dist <= min ? 1f : dist >= max ? 0f : 1f - (dist - min) / (max - min);
        float pan = dist > 1e-4f ? Math.Clamp(Vector3.Dot(d / dist, listener.Right), -1f, 1f) : 0f;
        return (gain * att, pan);
    }

    private static SoundVariation? PickVariation(SoundGroup g)
    {
        if (g.Variations.Count == 0) return null;
        float total = 0f;
        foreach (var v in g.Variations) if (v.Weight > 0f && float.IsFinite(v.Weight)) total += v.Weight;
        if (total <= 0f) return g.Variations[0];
        float r = (float)_random.NextDouble() * total;
        foreach (var v in g.Variations)
        {
            if (!(v.Weight > 0f) || !float.IsFinite(v.Weight)) continue;
            if (r < v.Weight) return v;
            r -= v.Weight;
        }
        return g.Variations.Last(v => v.Weight > 0f && float.IsFinite(v.Weight));
    }

    private static float Range(float a, float b)
    {
        if (!float.IsFinite(a)) a = 1f;
        if (!float.IsFinite(b)) b = a;
        return a == b ? a : a + (b - a) * (float)_random.NextDouble();
    }

    private static void LogOnce(string key, string message)
    {
        if (_logged.Add(key)) Log.Error(message);
    }

    private static AudioClip? LoadClip(string name)
    {
        var file = Resources.FilePath("sounds/" + name);
        if (file == null) { LogOnce("clip:" + name, $"Sound clip 'sounds/{name}' was not found."); return null; }
        try
        {
            var clip = AudioClip.FromWav(name, File.ReadAllBytes(file), out var error);
            if (clip == null) LogOnce("clip:" + name, $"Sound clip '{Path.GetFileName(file)}' could not be read: {error}.");
            return clip;
        }
        catch (Exception e)
        {
            LogOnce("clip:" + name, $"Sound clip '{Path.GetFileName(file)}' could not be read: {e.Message}");
            return null;
        }
    }

    private static void EnsureGroups()
    {
        if (_groupsLoaded) return;
        _groupsLoaded = true;
        var file = Resources.FilePath(GroupsPath);
        if (file == null) return;   // a content set without sounds is fine
        try { LoadGroups(File.ReadAllText(file), Path.GetFileName(file)); }
        catch (Exception e) { Log.Error($"Sound groups file '{Path.GetFileName(file)}' could not be read: {e.Message}"); }
    }

    /// <summary>
    /// Reads a groups file: an object of group name → { "clips": [name or {"clip", "weight"}], "volume": [min, max],
    /// "pitch": [min, max], "bus", "loop", "voices", "spatial", "minDistance", "maxDistance" }. A bad group or field
    /// is logged with its name and skipped; the rest load.
    /// </summary>
    internal static void LoadGroups(string json, string fileName)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { Log.Error($"Sound groups file '{fileName}' is not valid JSON (line {e.LineNumber + 1}): {e.Message}"); return; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Error($"Sound groups file '{fileName}' must hold an object of groups."); return; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var g = ParseGroup(p.Name, p.Value, fileName);
                if (g != null) _groups[g.Name] = g;
            }
        }
    }

    private static SoundGroup? ParseGroup(string name, JsonElement e, string file)
    {
        string where = $"Sound groups file '{file}', group '{name}'";
        if (e.ValueKind != JsonValueKind.Object) { Log.Error($"{where}: must be an object."); return null; }
        var g = new SoundGroup { Name = name };
        foreach (var f in e.EnumerateObject())
        {
            try
            {
                switch (f.Name)
                {
                    case "clips":
                        foreach (var c in f.Value.EnumerateArray())
                        {
                            if (c.ValueKind == JsonValueKind.String) g.Variations.Add(new SoundVariation { Clip = c.GetString()! });
                            else g.Variations.Add(new SoundVariation
                            {
                                Clip = c.GetProperty("clip").GetString() ?? "",
                                Weight = c.TryGetProperty("weight", out var w) ? w.GetSingle() : 1f,
                            });
                        }
                        break;
                    case "volume": (g.VolumeMin, g.VolumeMax) = MinMax(f.Value); break;
                    case "pitch": (g.PitchMin, g.PitchMax) = MinMax(f.Value); break;
                    case "bus": g.Bus = f.Value.GetString() ?? "SFX"; break;
                    case "loop": g.Loop = f.Value.GetBoolean(); break;
                    case "voices": g.MaxVoices = Math.Max(0, f.Value.GetInt32()); break;
                    case "spatial": g.Spatial = f.Value.GetBoolean(); break;
                    case "minDistance": g.MinDistance = f.Value.GetSingle(); break;
                    case "maxDistance": g.MaxDistance = f.Value.GetSingle(); break;
                    default: Log.Warn($"{where}: unknown field '{f.Name}' ignored."); break;
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or KeyNotFoundException)
            {
                Log.Error($"{where}: field '{f.Name}' is malformed; its default is kept.");
            }
        }
        if (g.Variations.Count == 0) { Log.Error($"{where}: no clips; the group is skipped."); return null; }
        return g;
    }

    private static (float, float) MinMax(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) { float x = v.GetSingle(); return (x, x); }
        var a = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (a.Length != 2) throw new FormatException();
        return (Math.Min(a[0], a[1]), Math.Max(a[0], a[1]));
    }
}
