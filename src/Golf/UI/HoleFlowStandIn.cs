using Engine;

namespace Golf;

/// <summary>
/// Stands in for the course map until it exists: without the logo and title screens (another boot scene, tests),
/// it makes sure the interface root is there and loads the first hole of the first course from the boot scene.
/// The in-game screen moves on from each hole.
/// </summary>
public class HoleFlowStandIn : Behaviour
{
    private static HoleFlowStandIn? _instance;

    public static HoleFlowStandIn? Instance => _instance.Alive() ? _instance : null;

    // A flow left from an earlier boot in the same process would make the new boot's flow remove itself.
    internal static void ResetStatics() => _instance = null;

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

    /// <summary>
    /// From the boot scene, the first hole; not when another scene was asked for meanwhile (--scene), and not when
    /// the interface root runs the logo and title screens (their tap leads on).
    /// </summary>
    private void StartFirstHole()
    {
        if (_bootScene == null || ++_bootFrames < 2) return;
        if (GameUI.Instance?.ShowLogo == true) { _bootScene = null; return; }
        bool stillBooting = Scenes.ActiveSceneName == _bootScene && !Scenes.IsLoading && GameScene.CurrentHole == null;
        _bootScene = null;
        if (!stillBooting) return;
        var first = AuthoredHoles().FirstOrDefault();
        if (first != null) Scenes.LoadSceneAsync(first);
        else Log.Error("No authored hole scene to start in.");
    }

    /// <summary>
    /// Scene names of every hole of every course that has a scene to load, in course order; a secret hole only once
    /// it has been found (until then it stays hidden).
    /// </summary>
    public static List<string> AuthoredHoles()
    {
        var list = new List<string>();
        var data = GameScene.Instance?.GameData;
        if (data?.Courses == null) return list;
        foreach (var c in data.Courses)
            if (c?.Holes != null)
                foreach (var h in c.Holes)
                    if (h?.Scene != null && (!h.IsSecret || h.SecretFound) && Scenes.Exists(h.Scene)) list.Add(h.Scene);
        return list;
    }

    /// <summary>The authored hole after the current one, wrapping round to the first.</summary>
    public static string? NextHoleScene()
    {
        var holes = AuthoredHoles();
        if (holes.Count == 0) return null;
        int i = holes.IndexOf(Scenes.ActiveSceneName);
        return holes[(i + 1) % holes.Count];
    }

    protected override void Update() => StartFirstHole();
}
