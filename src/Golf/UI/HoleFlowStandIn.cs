using Engine;

namespace Golf;

/// <summary>
/// Stands in for the title screen and the course map until they exist: from the boot scene it makes sure the
/// interface root is there and loads the first hole of the first course. The in-game screen takes it from there.
/// </summary>
public class HoleFlowStandIn : Behaviour
{
    private static HoleFlowStandIn? _instance;

    public static HoleFlowStandIn? Instance => _instance.Alive() ? _instance : null;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(_instance, this)) { World.Destroy(GameObject); return; }
        _instance = this;
        World.DontDestroyOnLoad(GameObject);
        GameUI.EnsureInstance();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private string? _bootScene;
    private int _bootFrames;

    protected override void Start() => _bootScene = Scenes.ActiveSceneName;

    /// <summary>From the boot scene, the first hole; not when another scene was asked for meanwhile (--scene).</summary>
    private void StartFirstHole()
    {
        if (_bootScene == null || ++_bootFrames < 2) return;
        bool stillBooting = Scenes.ActiveSceneName == _bootScene && !Scenes.IsLoading && GameScene.CurrentHole == null;
        _bootScene = null;
        if (!stillBooting) return;
        var first = FirstAuthoredHole();
        if (first != null) Scenes.LoadSceneAsync(first);
        else Log.Error("No authored hole scene to start in.");
    }

    /// <summary>The scene of the first hole of any course that has a scene to load.</summary>
    public static string? FirstAuthoredHole()
    {
        var data = GameScene.Instance?.GameData;
        if (data?.Courses == null) return null;
        foreach (var c in data.Courses)
            if (c?.Holes != null)
                foreach (var h in c.Holes)
                    if (h?.Scene != null && Scenes.Exists(h.Scene)) return h.Scene;
        return null;
    }

    protected override void Update() => StartFirstHole();

    internal static void ResetStatics() => _instance = null;
}
