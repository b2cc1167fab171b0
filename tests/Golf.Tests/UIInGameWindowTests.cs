using Engine;
using Engine.Tests;
using Golf;
using Xunit;
using Rect = Engine.Rect;

namespace Golf.Tests;

/// <summary>The in-game screen drawn in a real window: play, the pause panel and the results, wide and tall.</summary>
public class UIInGameWindowTests
{
    public enum Shot { Play, Pause, Results, MatchResults, TimedPause }

    /// <summary>After the intro: strokes played, then the pause panel or a holed ball; notes where things are drawn.</summary>
    private sealed class Driver : Behaviour
    {
        public static Rect Score, Restart, Next, PanelInside, Winner, Clock;
        public static bool ClockDrawn, TutorialUp;
        public static bool Paused, ResultsDone;
        public Shot Shot;
        private int _afterIntro = -1;

        protected internal override void Update()
        {
            var view = InGameView.Current;
            if (view == null || !PlayerCamera.IntroCameraFinished) return;
            if (_afterIntro < 0)
            {
                _afterIntro = Time.FrameCount;
                GameScene.SetCurrentScore(12);
                GameScene.RaiseScoreChanged();
                if (Shot == Shot.TimedPause)
                {
                    // A timed round, its clock showing since the hole began.
                    GameScene.Instance!.InTimedMode = true;
                    view.TotalTimeBlock!.SetActive(true);
                }
                if (Shot is Shot.Pause or Shot.TimedPause) view.OnTogglePause();
                if (Shot == Shot.MatchResults)
                {
                    // The last of three players on the last hole of a championship: the match ends on this result.
                    GameScene.Instance!.InChampionshipMode = true;
                    GameScene.InPassAndPlay = true;
                    GameScene.NumPlayers = 3;
                    GameScene.CurrentPlayerIdx = 2;
                    // Every seat has played the course but the third its last hole, which this result scores.
                    var holes = GameScene.CurrentCourse!.Holes;
                    int last = Array.FindLastIndex(holes, h => h is { IsSecret: false });
                    for (int k = 0; k < 3; k++)
                    {
                        var seat = GameScene.Players[k];
                        for (int p = 0; p <= last; p++) seat.ChampionshipScores[p] = k == 2 && p == last ? 0 : 3 + (k == 1 ? 1 : 0);
                        seat.TotalScore = seat.ChampionshipScores.Sum();
                        seat.NumHolesPlayed = k == 2 ? last : last + 1;
                    }
                    GameScene.HoleIndex = last;
                    GameScene.CurrentHole = holes[last];
                    GameScene.SetCurrentScore(5);
                }
                if (Shot is Shot.Results or Shot.MatchResults)
                {
                    // A player new to the camera holes out with the first tutorial box still up.
                    var data = GameScene.Instance?.GameData ?? Resources.Load<GameData>("data/GameData");
                    GameUI.TutorialUI!.ShowTutorial(data!.GetTutorial(TutorialData.TutorialType.CameraLookVert));
                    GameScene.RaiseHoleWon(World.FindObjectOfType<GolfHole>(), null);
                }
            }
            Score = view.ScoreText!.GetComponent<RectTransform>()!.ScreenRect;
            Restart = view.RestartButton!.GetComponent<RectTransform>()!.ScreenRect;
            Next = (Shot == Shot.MatchResults ? view.MPNextButton! : view.FreePlayNextButton!).GetComponent<RectTransform>()!.ScreenRect;
            Winner = view.WinPlayerTurnText!.GetComponent<RectTransform>()!.ScreenRect;
            var panel = view.VertWinPanel!.GetComponent<RectTransform>()!.ScreenRect;
            PanelInside = new Rect(panel.X + 30, panel.Y + panel.Height * 0.45f, 40, 20);
            Paused = view.Paused;
            Clock = view.TotalTimeBlock!.GetComponent<RectTransform>()!.ScreenRect;
            ClockDrawn = view.TotalTimeBlock.ActiveInHierarchy && view.TotalTimeGroup!.Alpha > 0f;
            ResultsDone = view.FinishedWinUI;
            TutorialUp = GameUI.TutorialUI?.IsShowing ?? false;
        }
    }

    private static int CountPixels(Texture pic, Rect r, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = (int)r.Y; y < r.Y + r.Height; y++)
            for (int x = (int)r.X; x < r.X + r.Width; x++)
                if (x >= 0 && y >= 0 && x < pic.Width && y < pic.Height && test(pic.GetPixel(x, pic.Height - 1 - y))) n++;
        return n;
    }

    private static bool White(Color32 p) => p.R > 230 && p.G > 230 && p.B > 230;
    private static bool Dark(Color32 p) => p.R < 110 && p.G < 120 && p.B < 140;

    // Blue at rest, orange when selected for the pad.
    private static bool ButtonColour(Color32 p) => (p.B > 150 && p.R < 120) || (p.R > 200 && p.G > 100 && p.B < 80);

    [WindowTheory]
    [InlineData(Shot.Play, 1280, 720)]
    [InlineData(Shot.Pause, 1280, 720)]
    [InlineData(Shot.Results, 1280, 720)]
    [InlineData(Shot.Play, 720, 1280)]
    [InlineData(Shot.Pause, 720, 1280)]
    [InlineData(Shot.Results, 720, 1280)]
    [InlineData(Shot.MatchResults, 1280, 720)]
    [InlineData(Shot.MatchResults, 720, 1280)]
    [InlineData(Shot.TimedPause, 1280, 720)]
    public void The_screen_reads_clearly_over_the_course(Shot shot, int w, int h)
    {
        // GOLF_SHOTS_DIR keeps the pictures for a look.
        var keep = Environment.GetEnvironmentVariable("GOLF_SHOTS_DIR");
        using var dir = new WindowTestFolder("golf-ingame-" + shot, string.IsNullOrEmpty(keep) ? null : Path.Combine(keep, $"{shot}-{w}x{h}"));
        var host = new WindowHost();
        int frames = shot is Shot.Results or Shot.MatchResults ? 60 * 10 : 60 * 5 + 30;
        var options = dir.Options(frames, w, h, Path.Combine(dir.Root, $"ingame-{shot}-{w}x{h}.png"));
        int code = host.Run(options, _ =>
        {
            WindowBoot.Hole();
            // The game's interface root, which carries the tutorial boxes over the screen.
            GameUI.EnsureInstance();
            WindowBoot.Keep<Driver>("Driver").Shot = shot;
        });
        Assert.Equal(0, code);
        var pic = host.Renderer?.Screenshot();
        Assert.NotNull(pic);

        // The stroke count: white glyphs on the dark backing, whatever grass lies behind.
        int white = CountPixels(pic!, Driver.Score, White), dark = CountPixels(pic!, Driver.Score, Dark);
        Assert.True(white > 80 && dark > 400, $"stroke count: {white} white and {dark} dark pixels in {Driver.Score}");
        if (shot == Shot.TimedPause) Assert.False(Driver.ClockDrawn, "the clock under the wide pause strip");
        if (shot is Shot.Pause or Shot.TimedPause)
        {
            Assert.True(Driver.Paused);
            // The restart button is drawn in the open strip (blue, or orange when selected).
            int button = CountPixels(pic!, Driver.Restart, ButtonColour);
            Assert.True(button > Driver.Restart.Width * Driver.Restart.Height * 0.3f, $"restart button pixels {button} in {Driver.Restart}");
        }
        if (shot is Shot.Results or Shot.MatchResults)
        {
            Assert.True(Driver.ResultsDone && Driver.TutorialUp);
            // The winner line: dark letters on the card's white, with no tutorial box over it.
            if (shot == Shot.MatchResults)
                Assert.True(CountPixels(pic!, Driver.Winner, Dark) > 200 && CountPixels(pic!, Driver.Winner, White) > Driver.Winner.Width * Driver.Winner.Height * 0.5f,
                    $"the winner line in {Driver.Winner}");
            else Assert.True(CountPixels(pic!, Driver.PanelInside, p => p.R > 235 && p.G > 235) > 600, "the results panel is up");
            int next = CountPixels(pic!, Driver.Next, ButtonColour);
            Assert.True(next > Driver.Next.Width * Driver.Next.Height * 0.3f, $"next button pixels {next} in {Driver.Next}");
        }
    }
}
