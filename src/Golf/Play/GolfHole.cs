using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// The cup of a hole: the trigger the ball drops into, the flag that is taken out while the ball lies on the green,
/// the flag's loop sound in windy scenes, and the switches that change what sinking the ball here means.
/// </summary>
public sealed class GolfHole : Behaviour
{
    public GameObject? FlagPole;
    public MeshRenderer? FlagRenderer;
    /// <summary>When set, this cup opens that secret hole; such a cup exists only in free play.</summary>
    public HoleData? SecretHole;
    public bool UnlocksAllHolesCheat;
    public string WindyFlagSound = "";
    public MeshFilter? DepthMaskMesh;
    public MeshFilter? HoleMesh;
    /// <summary>Cup placement for the content (no game rule reads these).</summary>
    public bool CutIntoTerrain;
    public List<Vector3> CupVertices = new();
    public ResourceRefGameObject? CupTemplate;

    private PlayingSound? _loopSound;

    public PlayingSound? LoopSound => _loopSound;

    protected override void Awake()
    {
        if (SecretHole == null) return;
        var scene = GameScene.Instance;
        bool competitive = (scene != null && (scene.InChampionshipMode || scene.InTimedMode)) || GameScene.InMultiplayerGame;
        if (competitive) GameObject.SetActive(false);
    }

    protected override void OnEnable() => StartLoopSound();

    protected override void OnDisable() => StopLoopSound();

    protected override void OnDestroy() => StopLoopSound();

    /// <summary>Shows or hides the flag; the flag's sound goes with it.</summary>
    public void SetFlagActive(bool active)
    {
        if (FlagPole.Alive()) FlagPole!.SetActive(active);
        if (active) StartLoopSound();
        else StopLoopSound();
    }

    public void StartLoopSound()
    {
        if (GameScene.CurrentHole == null || string.IsNullOrEmpty(WindyFlagSound) || WindObject.WindInstance == null) return;
        // A second start while the loop plays would orphan a loop that nothing could stop.
        if (_loopSound?.IsPlaying == true) return;
        _loopSound = Audio.Play3D(WindyFlagSound, Transform, 1f);
    }

    public void StopLoopSound()
    {
        _loopSound?.Stop();   // a handle to an ended sound does nothing
        _loopSound = null;
    }
}
