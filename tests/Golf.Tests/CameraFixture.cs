using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>
/// The flat play hole with a shot camera rig, driven through scripted mouse and keys like a player. The look
/// tutorials are marked as done (unless asked otherwise) so a touch on the ball aims at once.
/// </summary>
internal sealed class CameraFixture
{
    public readonly PlayFixture Play;
    public PlayerCamera Rig = null!;
    public readonly List<bool> Prompts = new();
    public int Launches;

    public HeadlessHost Host => Play.Host;
    public ScriptedInputBackend In => Host.Input;
    public GolfBall Ball => Play.Ball;
    public GameData Data => Play.Data;
    public GameScene Scene => Play.Scene;

    public CameraFixture(bool tutorialsDone = true, Action<PlayFixture>? setup = null, Action<PlayerCamera>? tune = null, bool arcShadow = true)
    {
        Play = new PlayFixture();
        // Touch mode, as a fresh start has it (an earlier test's pad mode would change the tutorials).
        InputHelper.Reset();
        if (tutorialsDone)
        {
            GameData.ShownAimTutorial = true;
            GameData.ShownRiskyTutorial = true;
            GameData.PassedCancelTutorial = true;
        }
        Host.FixedDeltaTime = 1f / 60f;
        Play.Data.Quality = new QualitySettingData { HighQualityInfo = new QualitySettingData.QualityInfo { EnableArcShadow = arcShadow } };
        if (setup != null) setup(Play);
        else Play.Flat();
        Play.With((f, roots) => roots.AddRange(BuildRig(f, tune)));
        Play.Load();
        Rig = World.FindObjectOfType<PlayerCamera>()!;
        PlayerCamera.OnShowCancelShotPromptChanged += s => Prompts.Add(s);
        GolfBall.OnLaunched += () => Launches++;
    }

    /// <summary>The rig as a hole scene carries it: pivot with its camera, look target, arc, markers.</summary>
    public static List<GameObject> BuildRig(Func<string, GameObject> f, Action<PlayerCamera>? tune = null)
    {
        var rig = f("PlayerCamera");
        rig.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        var camGo = f("Main Camera");
        camGo.Tag = "MainCamera";
        camGo.Transform.SetParent(rig.Transform, false);
        camGo.Transform.LocalPosition = new Vector3(0, 0, -45);
        var cam = camGo.AddComponent<Camera>();

        var look = f("LookTarget");
        // The pan's rays need ground to hit: a flat trigger that travels with the look target.
        var plane = f("LookPlane");
        plane.Layer = Layers.NameToLayer("LookTest");
        plane.Transform.SetParent(look.Transform, false);
        var box = plane.AddComponent<BoxCollider>();
        box.Size = new Vector3(2000, 0.02f, 2000);
        box.IsTrigger = true;
        var arcGo = f("PredictionArc");
        var arc = arcGo.AddComponent<LineRenderer>();
        var impact = Marker(f, "ImpactProjector");
        var shadowParent = f("ArcShadow");
        var shadow = Marker(f, "ArcShadowProjector");
        shadow.Transform.SetParent(shadowParent.Transform, false);
        var touch = Marker(f, "TouchProjector");

        var pc = rig.AddComponent<PlayerCamera>();
        pc.CameraObj = cam;
        pc.LookTarget = look.Transform;
        pc.PredictionArc = arc;
        pc.ImpactProjector = impact;
        pc.ArcLineShadowProjector = shadow;
        pc.TouchProjector = touch;
        pc.BallReadySound = "";
        tune?.Invoke(pc);
        return new List<GameObject> { rig, look, arcGo, impact.GameObject, shadowParent, touch.GameObject };
    }

    private static Projector Marker(Func<string, GameObject> f, string name)
    {
        var go = f(name);
        go.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var p = go.AddComponent<Projector>();
        p.SharedMaterial = new Material("unlit");
        return p;
    }

    public Vector2 BallOnScreen()
    {
        var p = Rig.CameraObj!.WorldToScreenPoint(Ball.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on the ball, pulls down by <paramref name="pull"/> of the screen height, holds, and returns before release.</summary>
    public void PressAndPull(float pull, float dx = 0f, int holdFrames = 40)
    {
        var b = BallOnScreen();
        In.MoveMouse(b.X, b.Y);
        In.MouseDown();
        Host.Step();
        In.MoveMouse(b.X + dx, b.Y - pull * Screen.Height);
        Host.Step(holdFrames);
    }

    public void Release()
    {
        In.MouseUp();
        Host.Step();
    }

    /// <summary>The pull (share of screen height) that asks for power fraction <paramref name="f"/> (linear pull curve).</summary>
    public float PullFor(float f) => f * (1f - Rig.BottomScreenEdgeMargin) / 2f;

    public void Settle() => Play.RunUntilSettled();
}
