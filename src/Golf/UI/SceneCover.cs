using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// Covers the picture from the frame a scene switches until its terrains are built. The switch frame draws the
/// new tree before anything in it has started (the old scene just destroyed, the rig not placed, its markers not
/// yet hidden), and the terrain then builds over several frames with its trees standing in the void; none of
/// those frames may reach the screen. Stands in for the interface root's loading screen.
/// </summary>
[ExecutionOrder(int.MaxValue)]
public class SceneCover : Behaviour
{
    public static readonly Color CoverColor = new(0.12f, 0.16f, 0.2f, 1f);

    private static SceneCover? _instance;
    private bool _covering;
    private int _switchFrame = -1;

    public static SceneCover? Instance => _instance.Alive() ? _instance : null;

    /// <summary>True while the frame about to be drawn is covered.</summary>
    public static bool Covering => Instance?._covering ?? false;

    /// <summary>Makes sure one persistent cover watches the scene switches.</summary>
    public static SceneCover EnsureInstance()
    {
        if (Instance != null) return _instance!;
        var go = new GameObject("SceneCover");
        World.DontDestroyOnLoad(go);
        return go.AddComponent<SceneCover>();
    }

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(_instance, this)) { World.Destroy(GameObject); return; }
        _instance = this;
        World.DontDestroyOnLoad(GameObject);
        Scenes.SceneAwakened += OnSceneAwakened;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        Scenes.SceneAwakened -= OnSceneAwakened;
        _instance = null;
    }

    // Raised at the end of the switch frame, after every late update: the cover queued here is the frame's last
    // overlay item, over the last scene's texts as well.
    private void OnSceneAwakened(string name)
    {
        _covering = true;
        _switchFrame = Time.FrameCount;
        Draw();
    }

    protected override void LateUpdate()
    {
        if (!_covering) return;
        // The switch frame's tree starts in the next frame; its terrains join the building list when they start.
        if (Time.FrameCount > _switchFrame && BuildingTerrains.IsEmpty && AllTerrainsBuilt()) _covering = false;
        else Draw();
    }

    private static bool AllTerrainsBuilt()
    {
        foreach (var t in World.FindObjectsOfType<Terrain>())
            if (!t.IsCreated) return false;
        return true;
    }

    private static void Draw() => Overlay.Rect(new Rect(0, 0, Screen.Width, Screen.Height), CoverColor);

    internal static void ResetStatics() => _instance = null;
}
