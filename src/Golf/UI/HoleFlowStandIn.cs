using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// Stands in for the course map and the in-game screen until they exist: from the boot scene it loads the first
/// hole of the first course, shows the hole, par and strokes, and a moment after the hole is won loads the next
/// authored hole (after the last one, the first again).
/// </summary>
public class HoleFlowStandIn : Behaviour
{
    /// <summary>Real seconds between the ball dropping in and the next hole loading.</summary>
    public float NextHoleDelay = 2.5f;

    private static HoleFlowStandIn? _instance;
    private float _loadAt = -1f;
    private string? _wonText;

    public static HoleFlowStandIn? Instance => _instance.Alive() ? _instance : null;

    // A flow left from an earlier boot in the same process would make the new boot's flow remove itself.
    internal static void ResetStatics() => _instance = null;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(_instance, this)) { World.Destroy(GameObject); return; }
        _instance = this;
        World.DontDestroyOnLoad(GameObject);
        GameUI.EnsureInstance();
        GameScene.OnHoleWon += OnHoleWon;
        Scenes.SceneAwakened += OnSceneAwakened;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        GameScene.OnHoleWon -= OnHoleWon;
        Scenes.SceneAwakened -= OnSceneAwakened;
        _instance = null;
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

    private void OnSceneAwakened(string name)
    {
        _loadAt = -1f;
        _wonText = null;
    }

    private void OnHoleWon(GolfHole? hole, HoleData? secretHole)
    {
        if (_loadAt >= 0f) return;
        _loadAt = Time.UnscaledTimeSinceStart + NextHoleDelay;
        int strokes = GameScene.CurrentScore;
        int par = GameScene.CurrentHole?.Par ?? 0;
        _wonText = $"In the hole! {strokes} stroke{(strokes == 1 ? "" : "s")} (par {par})";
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

    protected override void Update()
    {
        StartFirstHole();
        if (_loadAt >= 0f && Time.UnscaledTimeSinceStart >= _loadAt && !Scenes.IsLoading && !GameScene.IsFadingOutScene)
        {
            _loadAt = -1f;
            var next = NextHoleScene();
            var root = GameUI.Instance;
            if (next != null && root != null) root.LoadSceneWithFade(next, 0f);
            else if (next != null) Scenes.LoadSceneAsync(next);
        }
    }

    protected override void LateUpdate()
    {
        var hole = GameScene.CurrentHole;
        if (hole == null) return;
        float size = 22f;
        string name = hole.Name != null && Localization.HasKey(hole.Name) ? Localization.Get(hole.Name) : hole.Name ?? "";
        string line = $"{name}   Par {hole.Par}   Strokes {GameScene.CurrentScore}";
        Overlay.Text(line, new Vector2(16f, Screen.Height - 12f), size, Color.White);
        if (_wonText != null)
        {
            var m = Overlay.MeasureText(_wonText, 32f);
            Overlay.Text(_wonText, new Vector2((Screen.Width - m.X) / 2f, Screen.Height * 0.7f), 32f, Color.White);
        }
    }
}
