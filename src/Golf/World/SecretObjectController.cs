using Engine;

namespace Golf;

/// <summary>
/// One seasonal hunt in a scene: its found flags (one per slot), kept as a string of "0"/"1" under
/// <see cref="SecretKey"/> in the preferences and under "secrets:" + that key in the cloud dictionary. Enough finds
/// open <see cref="HoleToUnlock"/>. Every scene that collects or shows a hunt holds one controller per hunt kind.
/// </summary>
public class SecretObjectController : Behaviour
{
    public delegate void OnSecretObjectFoundDelegate(SecretObjectController controller, int newTotal);

    public const string CLOUD_STR_PREFIX = "secrets:";

    /// <summary>The hunt the screens show; the course-selection options switch it. Not stored.</summary>
    public static SecretObject.EType ActiveSecretHunt = SecretObject.EType.Winter2017;

    /// <summary>Raised on every collection, also of a slot found before.</summary>
    public static event OnSecretObjectFoundDelegate? OnSecretObjectFound;

    public SecretObject.EType SecretType = SecretObject.EType.Halloween2017;
    public string SecretKey = "secrets_Halloween2017";
    /// <summary>The hunt's object template, for the authoring tools' preview.</summary>
    public GameObject? Prefab;
    public HoleData? HoleToUnlock;
    public int Count = 51;
    public int NumNeededToFind = 50;
    /// <summary>Path of the hunt's icon on the in-game screen.</summary>
    public string InGameIcon = "";

    private readonly List<bool> _foundObjects = new();

    public bool IsActive => SecretType == ActiveSecretHunt;

    public string CloudKey => CLOUD_STR_PREFIX + SecretKey;

    protected override void Awake() => Init();

    /// <summary>Builds the flags from what this device has stored; sends them up once if the cloud never had them.</summary>
    public void Init()
    {
        _foundObjects.Clear();
        for (int i = 0; i < Math.Max(0, Count); i++) _foundObjects.Add(false);
        if (string.IsNullOrEmpty(SecretKey) || !Prefs.HasKey(SecretKey))
        {
            TakeStoredCloudCopy();
            return;
        }
        var stored = Prefs.GetString(SecretKey);
        int read = SetFlags(stored, countAll: true);
        if (read > 0 && !Prefs.HasKey(CloudKey)) CloudSave.SubmitGameDataToCloud(CloudKey, stored);
        TakeStoredCloudCopy();
    }

    public int GetNumFound() => _foundObjects.Count(f => f);

    public bool HasBeenFound(int id) => id >= 0 && id < _foundObjects.Count && _foundObjects[id];

    /// <summary>The found flags as stored: one "0" or "1" per slot, in slot order.</summary>
    public string FoundString() => string.Concat(_foundObjects.Select(f => f ? '1' : '0'));

    /// <summary>Collects slot <paramref name="id"/>. Runs in full also for a slot found before (its object comes back with its hole).</summary>
    public void MarkAsFound(int id)
    {
        if (id < 0 || id >= _foundObjects.Count) return;
        GA.OnSecretItemFound(SecretKey);
        _foundObjects[id] = true;
        var text = FoundString();
        int newTotal = GetNumFound();
        RaiseFound(newTotal);
        if (newTotal >= NumNeededToFind)
        {
            if (HoleToUnlock == null) Log.Warn($"Secret hunt '{SecretKey}' has {newTotal} finds but no hole to unlock.");
            else if (!HoleToUnlock.SecretFound)
            {
                HoleToUnlock.SecretFound = true;
                PlayerData.Save();
                GameScene.RaiseHoleWon(null, HoleToUnlock);
                GA.OnSecretUnlocked(SecretKey);
            }
        }
        Prefs.SetString(SecretKey, text);
        CloudSave.SubmitGameDataToCloud(CloudKey, text);
    }

    /// <summary>
    /// Offers one cloud entry. Finds are only ever added: the cloud's flags join this device's (a cloud copy made
    /// elsewhere may hold finds this one lacks even when it holds fewer in all). No event and no unlock here.
    /// </summary>
    public void ResolveDataFromCloud(string key, string? data)
    {
        if (key == null || key.Length < CLOUD_STR_PREFIX.Length || key[CLOUD_STR_PREFIX.Length..] != SecretKey) return;
        if (SetFlags(data ?? "", countAll: false) == 0) return;
        Prefs.SetString(SecretKey, FoundString());
    }

    /// <summary>Offers a cloud entry to every hunt controller of the scene (the cloud save's hook).</summary>
    public static void ResolveAllFromCloud(string key, string? data)
    {
        foreach (var c in World.FindObjectsOfType<SecretObjectController>()) c.ResolveDataFromCloud(key, data);
    }

    /// <summary>The first controller of this kind in the scene's listing order, or null.</summary>
    public static SecretObjectController? FirstOfKind(SecretObject.EType type) =>
        World.FindObjectsOfType<SecretObjectController>().FirstOrDefault(c => c.SecretType == type);

    /// <summary>The scene's controllers of the active hunt, in listing order (the in-game counter shows these).</summary>
    public static List<SecretObjectController> ActiveControllers() =>
        World.FindObjectsOfType<SecretObjectController>().Where(c => c.IsActive).ToList();

    // A cloud entry the cloud save stored while this hunt's scene was not loaded is joined in at creation.
    private void TakeStoredCloudCopy()
    {
        if (string.IsNullOrEmpty(SecretKey) || !Prefs.HasKey(CloudKey)) return;
        if (SetFlags(Prefs.GetString(CloudKey), countAll: false) > 0) Prefs.SetString(SecretKey, FoundString());
    }

    /// <summary>
    /// Sets the slot of every "1" in <paramref name="text"/> (other characters and slots past the end change
    /// nothing). Returns how many "1"s it read, or with countAll false how many slots it newly set.
    /// </summary>
    private int SetFlags(string text, bool countAll)
    {
        int n = 0;
        for (int i = 0; i < text.Length && i < _foundObjects.Count; i++)
        {
            if (text[i] != '1') continue;
            if (countAll || !_foundObjects[i]) n++;
            _foundObjects[i] = true;
        }
        return n;
    }

    private void RaiseFound(int newTotal)
    {
        var handlers = OnSecretObjectFound;
        if (handlers == null) return;
        foreach (OnSecretObjectFoundDelegate h in handlers.GetInvocationList())
        {
            try { h(this, newTotal); }
            catch (Exception e) { Log.Exception(e, "OnSecretObjectFound handler"); }
        }
    }

    internal static void ResetStatics()
    {
        ActiveSecretHunt = SecretObject.EType.Winter2017;
        OnSecretObjectFound = null;
    }
}
