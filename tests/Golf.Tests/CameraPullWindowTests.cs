/*
 * Plays one scripted pull in a real window and compares the drawn arc, the ring and the real
 * landing. The boot callback loads the hole, swaps in a scripted mouse and leaves a PullDriver in
 * the scene. The driver counts frames in LateUpdate, moves the mouse on fixed frames, stores what
 * it reads in its public fields and quits at the first bounce. The test asserts on those fields
 * once the host's run has returned.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>A pull near full power on the second hole, held and nudged, against where the ball really lands.</summary>
public class CameraPullWindowTests
{
    /// <summary>Plays the pull frame by frame once the hole hands over to play, and notes what it sees.</summary>
    private sealed class PullDriver : Behaviour
    {
        public ScriptedInputBackend In = null!;
        public RaylibRenderer? Renderer;
        private PlayerCamera? _rig;
        /// <summary>
        /// Stays at −1 until the hole is ready for aiming; from 0 on it counts the frames of the
        /// script.
        /// </summary>
        private int _frame = -1;
        private Vector3 _press;

        /// <summary>
        /// Null until the script reaches that stage, which lets the test tell how far a run got.
        /// </summary>
        public (Vector3 arcEnd, Vector3 ring, float ringSize, bool risky)? Held, Nudged;
        public Vector3 ArcEndScreen, RingScreen, BallScreen;
        public Texture? Picture;
        public Vector3? Landed;
        public string Failure = "";
        public string? PicturePath;

        private (Vector3, Vector3, float, bool) Note()
        {
            // The arc's last point comes from the drawn line and the ring from the preview, so
            // comparing them checks the drawing against the prediction.
            var arc = _rig!.PredictionArc!;
            var shot = _rig.LastPreview;
            return (arc.GetPosition(arc.PositionCount - 1), shot.Impact, _rig.ImpactProjector!.OrthographicSize, shot.IsRisky);
        }

        protected internal override void LateUpdate()
        {
            _rig ??= World.FindObjectOfType<PlayerCamera>();
            if (!_rig.Alive() || !_rig!.Ball.Alive()) return;
            var ball = _rig.Ball!;
            if (_frame < 0)
            {
                // The script must not start during the intro or while the ball still moves, since
                // the press is aimed at the ball's place on screen.
                if (PlayerCamera.IntroCameraFinished && !_rig.InIntro && ball.CanAim() && ball.AtRest) _frame = 0;
                return;
            }
            // With the constants below, the press falls on frame 60, the pull on 61 to 90, the
            // held reading on 180, the nudged one on 182 and the release on 183.
            _frame++;
            // 1280x720 with y up: the pull runs from the ball down to (620, 100), 100 pixels above the bottom.
            const int settle = 60, pull = 30, hold = 90;
            if (_frame == settle)
            {
                _press = _rig.CameraObj!.WorldToScreenPoint(ball.Transform.Position);
                In.MoveMouse(_press.X, _press.Y);
                In.MouseDown();
            }
            else if (_frame > settle && _frame <= settle + pull)
            {
                // Frame 75 gives 15 / 30 = 0.5 and frame 90 gives exactly 1; without the cast the
                // integer division would stay at 0 until the last frame.
                float t = (_frame - settle) / (float)pull;
                In.MoveMouse(Mathx.Lerp(_press.X, 620f, t), Mathx.Lerp(_press.Y, 100f, t));
            }
            else if (_frame == settle + pull + hold)
            {
                // Quitting here ends the run with a reason to quote, as no shot could follow.
                if (!_rig.IsAiming) { Failure = "not aiming after the hold"; Application.Quit(); return; }
                Held = Note();
                In.MoveMouse(625f, 95f);
            }
            else if (_frame == settle + pull + hold + 2)
            {
                // Read two frames after the mouse moved, so the preview has had time to follow the
                // nudge.
                Nudged = Note();
                var cam = _rig.CameraObj!;
                ArcEndScreen = cam.WorldToScreenPoint(Nudged.Value.arcEnd);
                RingScreen = cam.WorldToScreenPoint(Nudged.Value.ring);
                BallScreen = cam.WorldToScreenPoint(ball.Transform.Position);
                // The capture is requested a frame before it is fetched, and the mouse is released
                // after the fetch, so the picture still shows the aim.
                if (Renderer != null) { Renderer.CaptureNextFrame = true; Renderer.ScreenshotPath = PicturePath; }
            }
            else if (_frame == settle + pull + hold + 3)
            {
                Picture = Renderer?.Screenshot();
                In.MouseUp();
            }
            else if (_frame > settle + pull + hold + 3 && Landed == null && ball.DoneFirstBounce)
            {
                Landed = ball.Transform.Position;
                Application.Quit();
            }
        }
    }

    [FoundationWindowFact]
    public void A_nudged_pull_near_full_power_moves_the_arc_a_little_and_the_ball_lands_in_its_ring()
    {
        using var dir = new WindowTestFolder("golf-camera-pull", keepIn: Environment.GetEnvironmentVariable("GOLF_KEEP_PICTURES"));
        const int w = 1280, h = 720;
        var host = new WindowHost();
        var options = dir.Options(60 * 30, w, h, "");
        PullDriver? driver = null;
        int code = host.Run(options, _ =>
        {
            GolfGame.RegisterContent();
            TimeHelper.EnsureInstance();
            InputHelper.Reset();
            // Marks the tutorials as already met, so that none steps in during the scripted pull.
            GameData.ShownAimTutorial = GameData.ShownRiskyTutorial = GameData.PassedCancelTutorial = true;
            var input = new ScriptedInputBackend();
            Input.UseBackend(input);
            Assert.True(Scenes.LoadSceneNow("Course1_Hole2"));
            driver = WindowBoot.Keep<PullDriver>("PullDriver");
            driver.In = input;
            driver.PicturePath = Path.Combine(dir.Root, "nudged.png");
            driver.Renderer = EngineLoop.Renderer as RaylibRenderer;
        });
        Assert.Equal(0, code);
        var d = driver!;
        // A run that ended early leaves some of these null, and the message shows which stage was
        // missed.
        Assert.True(d.Failure == "" && d.Held != null && d.Nudged != null && d.Landed != null,
            $"{d.Failure} held {d.Held} nudged {d.Nudged} landed {d.Landed}");
        var held = d.Held!.Value;
        var nudged = d.Nudged!.Value;
        static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

        // The drawn arc ends on the ring, held and nudged.
        Assert.True(Flat(held.arcEnd, held.ring) < 0.05f, $"held: arc end {held.arcEnd}, ring {held.ring}");
        Assert.True(Flat(nudged.arcEnd, nudged.ring) < 0.05f, $"nudged: arc end {nudged.arcEnd}, ring {nudged.ring}");
        // Five pixels move the landing a little (here the nudge crosses into the risky zone: 10 % more speed).
        Assert.True(Flat(held.ring, nudged.ring) < 5f, $"the nudge moved the ring from {held.ring} to {nudged.ring}");
        // The ball lands inside the ring it was shown (drawn at about 0.4 of the marker's half-size).
        Assert.True(Flat(d.Landed!.Value, nudged.ring) < 0.4f * nudged.ringSize,
            $"landed {d.Landed} ring {nudged.ring} size {nudged.ringSize} risky {nudged.risky}");

        // On screen: the arc's red reaches the ring's centre, well up the picture from the ball.
        var pic = d.Picture;
        Assert.NotNull(pic);
        Assert.True(d.ArcEndScreen.Y > d.BallScreen.Y + 40f, $"arc end {d.ArcEndScreen}, ball {d.BallScreen}");
        Assert.True((d.ArcEndScreen - d.RingScreen).Length() < 3f, $"arc end {d.ArcEndScreen}, ring {d.RingScreen}");
        int red = 0;
        // Scans a square of 25 by 25 pixels around the arc's end, 625 in all, of which more than
        // 10 must be red.
        for (int y = (int)d.ArcEndScreen.Y - 12; y <= d.ArcEndScreen.Y + 12; y++)
            for (int x = (int)d.ArcEndScreen.X - 12; x <= d.ArcEndScreen.X + 12; x++)
            {
                // Screen points have y up but picture rows run downwards, so y = 0 reads row 719.
                // Clamping keeps the square inside the picture near an edge.
                var p = pic!.GetPixel(Math.Clamp(x, 0, w - 1), Math.Clamp(h - 1 - y, 0, h - 1));
                // Red must be bright and stand clear of both other channels: (200, 100, 100)
                // counts, while white at (250, 250, 250) doesn't.
                if (p.R > 170 && p.R - p.G > 70 && p.R - p.B > 70) red++;
            }
        Assert.True(red > 10, $"arc pixels at its end {d.ArcEndScreen}: {red}");
    }
}
