using System.Globalization;
using Engine;
using Engine.Platform;

namespace Golf;

/// <summary>
/// Keeps a copy of the progress texts in one saved-game snapshot and brings it back onto a device. Every progress
/// save stages its texts here and commits them with the star total as the snapshot's played time; at sign-in the
/// snapshot is loaded and compared with the local stars: a fresh device takes it, a device that is behind follows
/// it, and a device ahead of the cloud asks the player first. Applying cloud progress never lowers a local best.
/// </summary>
public static class CloudSave
{
    public delegate void CloudDelegate();

    public const string SAVE_NAME = "TivoraCloudSave";
    public const string SAVE_DESCRIPTION = "CloudSave";
    public const string ReadErrorLine = "CloudSave::GPReceiveSnapshot::Error, casting snapshot data to dictionnary";
    private const string SecretsPrefix = "secrets:";

    private static readonly Dictionary<string, string> _save = new(StringComparer.Ordinal);
    private static Dictionary<string, string>? _cloudSyncBuffer;
    private static int _cachedStars;

    /// <summary>Raised when no snapshot could be loaded (a first device, or a failed load).</summary>
    public static event CloudDelegate OnCloudInit = () => { };
    /// <summary>Kept for listeners; nothing raises it.</summary>
    public static event CloudDelegate OnCloudFail = () => { };
    /// <summary>Raised after the player took the cloud copy at the prompt.</summary>
    public static event CloudDelegate OnCloudSynced = () => { };

    /// <summary>The staged entries in staging order ('|' already written as '@').</summary>
    public static IReadOnlyDictionary<string, string> Staged => _save;

    /// <summary>Cloud entries held back while the player is asked, or null.</summary>
    public static IReadOnlyDictionary<string, string>? SyncBuffer => _cloudSyncBuffer;

    /// <summary>How many commits were asked for (signed in or not).</summary>
    public static int CommitRequests { get; private set; }

    /// <summary>The local star total at the last sign-in or commit, which cloud entries are compared with.</summary>
    internal static int CachedStars { get => _cachedStars; set => _cachedStars = value; }

    private static IGameService Service => PlatformServices.Service;

    public static bool IsSignedIn => Service.IsSignedIn;

    private static GameData? Data => GameScene.Instance?.GameData;

    private static int LocalStars => Data?.GetNumStars() ?? 0;

    // ---- staging and commits

    public static void SubmitGameDataToCloud(string key, string data)
    {
        if (GameData.DismissedCloudSync || key == null) return;
        _save[key] = (data ?? "").Replace('|', '@');
    }

    public static void GPCommit()
    {
        CommitRequests++;
        if (!IsSignedIn || GameData.DismissedCloudSync) return;
        _cachedStars = LocalStars;
        // The star total rides in the played-time field: a conflict between devices is settled on it.
        Service.SavedGames.Commit(SAVE_NAME, DictionnaryToByteArray(_save), _cachedStars, SAVE_DESCRIPTION, GPGameSaveResult);
    }

    /// <summary>The commit's answer is not used: a conflict arrives through the conflict handler.</summary>
    public static void GPGameSaveResult(ServiceResult<SavedGameResult> result)
    {
        if (!result.Success) Log.Debug("Cloud save not written: " + result.Message);
    }

    public static void DeleteCloudData() => Service.SavedGames.Delete(SAVE_NAME);

    // ---- sign-in and the snapshot

    /// <summary>At start-up and on every change of the connection: when signed in, loads the snapshot.</summary>
    public static void Login()
    {
        if (!IsSignedIn) return;
        // Every sign-in comes here again: take the handler off first so it is never there twice.
        Service.SavedGames.Conflict -= GPConflict;
        Service.SavedGames.Conflict += GPConflict;
        _cachedStars = LocalStars;
        Init();
    }

    public static void Init() => RequestCloudData();

    public static void RequestCloudData() => Service.SavedGames.Open(SAVE_NAME, GPReceiveSnapshot);

    public static void GPReceiveSnapshot(ServiceResult<SavedGameResult> result)
    {
        // A conflict is settled by the conflict handler, which loads the kept copy itself.
        if (result.Success && result.Value!.Conflict != null) return;
        ReceiveSnapshot(result.Success ? result.Value!.Snapshot : null);
    }

    /// <summary>A loaded snapshot, or null when none could be loaded.</summary>
    public static void ReceiveSnapshot(Snapshot? snapshot)
    {
        if (snapshot == null)
        {
            if (!GameData.DismissedCloudSync && !GameData.TetheredToCloud) GameData.TetheredToCloud = true;
            Raise(OnCloudInit, "OnCloudInit");
            return;
        }
        var entries = ByteArrayToDictionnary(snapshot.Data);
        if (entries == null)
        {
            Log.Info(ReadErrorLine);
            return;
        }
        foreach (var (key, value) in entries) ReceiveCloudData(key, value);
        GameData.ShownRiskyTutorial = true;
        GameData.ShownAimTutorial = true;
        GameData.PassedCancelTutorial = true;
    }

    public static void ReceiveCloudData(string key, string value)
    {
        value = (value ?? "").Replace('@', '|');
        int stars = key == "misc" ? StarsOf(value) : 0;
        if (GameData.TetheredToCloud)
        {
            if (stars < _cachedStars) return;
            if (stars > _cachedStars) _save[key] = value;
            ParseCloudData(key, value);
            return;
        }
        if (GameData.DismissedCloudSync)
        {
            if (_cloudSyncBuffer != null) _cloudSyncBuffer[key] = value;
            return;
        }
        if (stars < _cachedStars)
        {
            GameData.DismissedCloudSync = true;
            _cloudSyncBuffer = new Dictionary<string, string>(StringComparer.Ordinal) { [key] = value };
            AskPlayer();
            return;
        }
        GameData.TetheredToCloud = true;
        ParseCloudData(key, value);
    }

    /// <summary>The star total of a "misc" text: the number after the last "stars" part, else 0.</summary>
    public static int StarsOf(string misc)
    {
        int stars = 0;
        foreach (var part in misc.Split(';'))
        {
            var pieces = part.Split(':');
            if (pieces.Length >= 2 && pieces[0] == "stars"
                && int.TryParse(pieces[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                stars = n;
        }
        return stars;
    }

    /// <summary>
    /// Applies one cloud entry. Courses and statistics are merged into what this device has, never lowering a
    /// local best or count: an older or partial cloud copy must not wipe progress made here.
    /// </summary>
    public static void ParseCloudData(string key, string value)
    {
        var data = Data;
        if (key == "stats")
        {
            if (data != null) MergeStats(data, value);
        }
        else if (key.StartsWith("course", StringComparison.Ordinal))
        {
            var courses = data?.Courses ?? Array.Empty<CourseData?>();
            if (key.Length <= 7 || !int.TryParse(key.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out var i)) return;
            if (i < 0 || i >= courses.Length || courses[i] == null) return;
            MergeCourse(courses[i]!, value);
            Prefs.SetString(key, PlayerData.BuildCourse(courses[i]!));
        }
        else if (key.StartsWith(SecretsPrefix, StringComparison.Ordinal))
        {
            // The secret hunts read their found flags from here when they load.
            Prefs.SetString(key, value);
        }
    }

    private static void MergeCourse(CourseData local, string value)
    {
        var holes = local.Holes ?? Array.Empty<HoleData?>();
        var cloud = new CourseData { Name = local.Name, Holes = holes.Select(h => h == null ? null : new HoleData()).ToArray() };
        PlayerData.ParseCourse(cloud, value);
        local.BestScore = Better(local.BestScore, cloud.BestScore);
        local.BestTime = Better(local.BestTime, cloud.BestTime);
        for (int j = 0; j < holes.Length; j++)
        {
            var mine = holes[j];
            var theirs = cloud.Holes[j];
            if (mine == null || theirs == null) continue;
            mine.BestScore = Better(mine.BestScore, theirs.BestScore);
            mine.SecretFound |= theirs.SecretFound;
        }
    }

    /// <summary>The better of two bests where fewer is better and 0 means none yet.</summary>
    private static int Better(int a, int b) => a <= 0 ? Math.Max(b, 0) : b <= 0 ? a : Math.Min(a, b);

    private static void MergeStats(GameData data, string value)
    {
        var local = data.Stats;
        data.Stats = new GameData.StatsData();
        PlayerData.ParseStats(value);
        var cloud = data.Stats;
        foreach (var f in typeof(GameData.StatsData).GetFields())
        {
            if (f.FieldType == typeof(int)) f.SetValue(cloud, Math.Max((int)f.GetValue(local)!, (int)f.GetValue(cloud)!));
            else if (f.FieldType == typeof(double)) f.SetValue(cloud, Math.Max((double)f.GetValue(local)!, (double)f.GetValue(cloud)!));
        }
        data.Stats = cloud;
    }

    // ---- the sync prompt

    /// <summary>Asks once the interface root has started loading its splash scene: at once when it already has.</summary>
    private static void AskPlayer()
    {
        if (GameUI.Instance?.LoadedSplashScene == true) { HandleUIReady(); return; }
        GameUI.OnSplashSceneLoaded -= HandleUIReady;
        GameUI.OnSplashSceneLoaded += HandleUIReady;
    }

    public static void HandleUIReady()
    {
        GameUI.OnSplashSceneLoaded -= HandleUIReady;
        GameUI.ShowPopupUI(Localization.Get("LOC_Prompt_CloudSync"), "LOC_ButtonYes", "LOC_ButtonNo", HandleCloudSync, OnCloudDismiss);
    }

    public static void HandleCloudSync()
    {
        GameData.DismissedCloudSync = false;
        GameData.TetheredToCloud = true;
        var buffer = _cloudSyncBuffer;
        _cloudSyncBuffer = null;
        if (buffer != null)
            foreach (var (key, value) in buffer) ParseCloudData(key, value);
        Raise(OnCloudSynced, "OnCloudSynced");
    }

    /// <summary>The player keeps this device's progress: nothing is staged or committed from now on.</summary>
    public static void OnCloudDismiss() => _cloudSyncBuffer = null;

    // ---- conflicts

    /// <summary>
    /// Two devices wrote from the same version. The stored snapshot stays when its star total is not lower and its
    /// dictionary has at least as many entries (or either cannot be read); otherwise the other one wins.
    /// </summary>
    public static void GPConflict(SnapshotConflict conflict)
    {
        var keep = ChooseKept(conflict.Snapshot, conflict.ConflictingSnapshot);
        Service.SavedGames.Resolve(conflict, keep, r =>
        {
            // When another device's copy won, take what it has over: the merge keeps every local best.
            if (r.Success && ReferenceEquals(keep, conflict.Snapshot)) ReceiveSnapshot(r.Value);
        });
    }

    public static Snapshot ChooseKept(Snapshot snapshot, Snapshot conflicting)
    {
        var a = ByteArrayToDictionnary(snapshot.Data);
        var b = ByteArrayToDictionnary(conflicting.Data);
        bool keepFirst = snapshot.PlayedTime >= conflicting.PlayedTime && (a == null || b == null || a.Count >= b.Count);
        return keepFirst ? snapshot : conflicting;
    }

    // ---- the payload

    /// <summary>
    /// The cloud payload's entries in stored order, or null when the bytes do not hold a text-to-text dictionary
    /// (damaged or hostile bytes included: nothing is thrown). The snapshot handler logs the failure.
    /// </summary>
    public static Dictionary<string, string>? ByteArrayToDictionnary(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return null;
        try
        {
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in NrbfStringDictionary.Read(bytes)) result.Add(key, value);
            return result;
        }
        catch (PayloadFormatException)
        {
            return null;
        }
    }

    /// <summary>The cloud payload for the given entries, in their order.</summary>
    public static byte[] DictionnaryToByteArray(IReadOnlyDictionary<string, string> dictionary) =>
        NrbfStringDictionary.Write(dictionary.ToList());

    private static void Raise(CloudDelegate handler, string what)
    {
        try { handler(); }
        catch (Exception e) { Log.Exception(e, what + " handler"); }
    }

    internal static void ResetStatics()
    {
        _save.Clear();
        _cloudSyncBuffer = null;
        _cachedStars = 0;
        CommitRequests = 0;
        OnCloudInit = () => { };
        OnCloudFail = () => { };
        OnCloudSynced = () => { };
    }
}
