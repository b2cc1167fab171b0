using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>
/// The real game booted headless into the course map (or a course's hole list) from the repository's content,
/// with every island built, so taps hit real terrain. Preferences live in a throw-away folder.
/// </summary>
internal sealed class MapFixture : IDisposable
{
    public readonly HeadlessHost Host;
    private readonly string _prefs;
    private readonly int _width, _height;

    public ScriptedInputBackend In => Host.Input;
    public MenuCamera Camera => MenuCamera.Instance!;
    public MapSelectorView View => MapSelectorView.Current!;
    public GameData Data => GameScene.Instance!.GameData!;
    public float CamX => Camera.Transform.Position.X;

    /// <summary>Straight into the course map, or through the logo and the title screen.</summary>
    public MapFixture(string? scene = null, int width = 1280, int height = 720, bool fromTitle = false)
    {
        _width = width; _height = height;
        _prefs = Path.Combine(Path.GetTempPath(), "golf-map-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_prefs);
        Host = new HeadlessHost(new HostOptions
        {
            Headless = true, ContentRoot = DataFixture.RepoContent, PrefsDir = _prefs, Width = width, Height = height,
        });
        Host.Boot(o => GolfGame.Boot(o));
        Host.FixedDeltaTime = 1f / 60f;
        InputHelper.Reset();
        if (fromTitle)
        {
            Assert.True(Host.RunUntil(() => GameUI.Instance?.SplashScreenUI != null, 60 * 12), $"in {Scenes.ActiveSceneName}");
            Host.Step(30);
            TapKey(Key.Enter);
        }
        else
        {
            // As --scene does: asked for after the first frame, it takes the logo away.
            Host.Step();
            Scenes.LoadSceneAsync("CourseSelector");
        }
        Await("CourseSelector");
        if (scene != null && scene != "CourseSelector")
        {
            Scenes.LoadSceneAsync(scene);
            Await(scene);
        }
    }

    /// <summary>Runs until the scene is active and every island of it is built.</summary>
    public void Await(string scene, int frames = 600)
    {
        Assert.True(Host.RunUntil(() => Scenes.ActiveSceneName == scene && MenuCamera.Instance != null
                                        && World.FindObjectsOfType<Terrain>().All(t => t.IsCreated), frames),
            $"in {Scenes.ActiveSceneName}");
        Host.Step(2);
    }

    /// <summary>Pointer down at (x, y), moved by dx over the given frames, then up after a still wait.</summary>
    public void Drag(float x, float y, float dx, int frames, float stillSeconds = 0f)
    {
        In.MoveMouse(x, y);
        In.MouseDown();
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            In.MoveMouse(x + dx * i / frames, y);
            Host.Step();
        }
        if (stillSeconds > 0f) Host.Step((int)MathF.Ceiling(stillSeconds * 60f));
        In.MouseUp();
        Host.Step();
    }

    public void Tap(float x, float y) => Drag(x, y, 0f, 0);

    /// <summary>Taps the course in the middle of the screen and lets its panel open.</summary>
    public void OpenCentreCourse(int frames = 90)
    {
        Tap(_width / 2f, _height / 2f);
        Host.Step(frames);
        Assert.True(View.CoursePanelOpen);
    }

    public void TapKey(Key k)
    {
        In.Press(k);
        Host.Step();
        In.Release(k);
        Host.Step();
    }

    /// <summary>Runs until the camera has stopped scrolling.</summary>
    public void Settle(int frames = 240) => Assert.True(Host.RunUntil(() => !Camera.IsScrolling, frames), "still scrolling");

    public float RestX(int i) => Camera.RestPoints[i].Pos.X;

    public void Dispose()
    {
        Host.Shutdown();
        try { Directory.Delete(_prefs, true); } catch (IOException) { }
    }
}
