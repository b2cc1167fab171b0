using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>Every frame drawn across a hole change, read back from a real window.</summary>
public class SceneCoverWindowTests
{
    /// <summary>
    /// Each frame: asks for the frame to be read back, and checks last frame's picture against whether that frame
    /// was drawn from a whole scene (no switch at its end, every terrain built).
    /// </summary>
    [ExecutionOrder(int.MaxValue - 1)]
    private sealed class FrameWatch : Behaviour
    {
        public RaylibRenderer? Renderer;
        public int Switches, Torn, TornShown, WholeShown, Frames;
        public string Trouble = "";
        public bool Watching;
        private bool _lastWhole = true, _capturing;

        // A switch comes at the end of a frame, after this late update: the frame it draws is torn.
        protected internal override void Awake() => Scenes.SceneAwakened += _ => { _lastWhole = false; Switches++; };

        private static bool TerrainsBuilt()
        {
            foreach (var t in World.FindObjectsOfType<Terrain>())
                if (!t.IsCreated) return false;
            return true;
        }

        protected internal override void LateUpdate()
        {
            if (Renderer == null || !Watching) return;
            if (_capturing && Renderer.Screenshot() is { } pic)
            {
                Frames++;
                bool covered = IsCover(pic);
                if (!_lastWhole)
                {
                    Torn++;
                    if (!covered) { TornShown++; Trouble += $"frame {Time.FrameCount - 1} drawn torn; "; }
                }
                else if (!covered && Switches > 0) WholeShown++;
            }
            _lastWhole = TerrainsBuilt();
            _capturing = true;
            Renderer.CaptureNextFrame = true;
            // The loading cover stays up its minimum time after the hole is built: end once the hole has shown a while.
            if (WholeShown > 30) Application.Quit();
        }


        private static bool IsCover(Texture pic)
        {
            var c = GameUIBuilder.CoverColor;
            int r = (int)(c.R * 255 + 0.5f), g = (int)(c.G * 255 + 0.5f), b = (int)(c.B * 255 + 0.5f);
            int same = 0, n = 0;
            for (int y = 0; y < pic.Height; y += 4)
                for (int x = 0; x < pic.Width; x += 4, n++)
                {
                    var p = pic.GetPixel(x, y);
                    if (Math.Abs(p.R - r) <= 3 && Math.Abs(p.G - g) <= 3 && Math.Abs(p.B - b) <= 3) same++;
                }
            return same > n * 0.98f;
        }
    }

    [FoundationWindowFact]
    public void No_frame_across_a_hole_change_is_drawn_from_a_half_built_or_torn_down_scene()
    {
        using var dir = new WindowTestFolder("golf-scene-cover");
        var host = new WindowHost();
        var options = dir.Options(60 * 20, 640, 360, "");
        FrameWatch? watch = null;
        int code = host.Run(options, _ =>
        {
            GolfGame.RegisterContent();
            TimeHelper.EnsureInstance();
            new GameObject("HoleFlow").AddComponent<HoleFlowStandIn>();
            Assert.True(Scenes.LoadSceneNow("Course1_Hole1"));
            watch = WindowBoot.Keep<FrameWatch>("FrameWatch");
            watch.Renderer = EngineLoop.Renderer as RaylibRenderer;
            // Once the first hole is built, win it, and go on from the results to the next hole.
            var starter = new GameObject("Win");
            World.DontDestroyOnLoad(starter);
            starter.AddComponent<WinOnceBuilt>().Watch = watch;
        });
        Assert.Equal(0, code);
        var w = watch!;
        Assert.Equal(1, w.Switches);
        Assert.True(w.Torn >= 2, $"torn frames seen: {w.Torn} of {w.Frames}");
        Assert.True(w.TornShown == 0, w.Trouble);
        Assert.True(w.WholeShown > 20, $"frames of the built second hole shown: {w.WholeShown}");
        Assert.Equal("Course1_Hole2", Scenes.ActiveSceneName);
    }

    private sealed class WinOnceBuilt : Behaviour
    {
        public FrameWatch? Watch;
        private bool _won, _next;

        protected internal override void Update()
        {
            if (_won && !_next && InGameView.Current is { ResultsShowing: true } view)
            {
                _next = true;
                view.OnNextHole();
            }
            if (_won) return;
            var terrain = World.FindObjectOfType<Terrain>();
            var cup = World.FindObjectOfType<GolfHole>();
            if (!terrain.Alive() || !terrain!.IsCreated || !cup.Alive()) return;
            _won = true;
            Watch!.Watching = true;
            GameScene.RaiseHoleWon(cup, null);
        }
    }
}
