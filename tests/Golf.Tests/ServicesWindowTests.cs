/*
 * Runs the game in a real window and checks both the state of its static UI classes and the pixels
 * of the final screenshot. StartGame or GolfGame.Boot sets the game up, and a Steps behaviour
 * polls each frame until its condition holds, then acts once. Assertions come after host.Run has
 * returned, so values that need live objects, such as button rectangles, are copied to locals
 * inside a step. Tests that need other players or a cloud copy write them to the service before
 * the window starts.
 */
using Engine;
using Engine.Platform;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The service's screens and the cloud question in a real window (skipped without a display; ./test.sh provides one).</summary>
public class ServicesWindowTests
{
    /// <summary>Runs a step each frame until it says it is done.</summary>
    private sealed class Steps : Behaviour
    {
        public Func<bool>? Step;
        /// <summary>
        /// A step that returns false is called again next frame; returning true clears the field,
        /// so its action is not repeated.
        /// </summary>
        protected internal override void Update() { if (Step != null && Step()) Step = null; }
    }

    /// <summary>
    /// Builds a bare game scene with content and helper instances registered first, since the scene
    /// and the steps rely on them.
    /// </summary>
    private static void StartGame(Func<bool>? step)
    {
        GolfGame.RegisterContent();
        TimeHelper.EnsureInstance();
        GameUI.EnsureInstance();
        var go = new GameObject("GameScene");
        // Kept inactive while the component is added and given its data, so that GameScene wakes
        // with GameData already in place.
        go.SetActive(false);
        go.AddComponent<GameScene>().GameData = Resources.Load<GameData>(ContentCheck.GameDataPath);
        go.SetActive(true);
        new GameObject("Steps").AddComponent<Steps>().Step = step;
    }

    /// <summary>Pixels of the picture (rows from the top) within the middle half of the screen that are nearly white.</summary>
    private static int LightPixelsInTheMiddle(Texture shot)
    {
        int n = 0;
        // Half of each direction is a quarter of the picture: at 720 by 1280, rows 320 to 959 and
        // columns 180 to 539.
        for (int y = shot.Height / 4; y < shot.Height * 3 / 4; y++)
            for (int x = shot.Width / 4; x < shot.Width * 3 / 4; x++)
            {
                int i = (y * shot.Width + x) * 4;
                // Blue has a slightly lower limit than red and green, so a faintly warm white
                // counts too.
                if (shot.Pixels[i] > 200 && shot.Pixels[i + 1] > 200 && shot.Pixels[i + 2] > 190) n++;
            }
        return n;
    }

    /// <summary>
    /// Copies the screenshot when a folder is named in the environment. Tests call it before their
    /// assertions on the content, so the picture is kept even when those fail.
    /// </summary>
    private static void Keep(HostOptions o, string name)
    {
        if (Environment.GetEnvironmentVariable("GOLF_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(o.Screenshot!, Path.Combine(keep, name), true);
    }

    [FoundationWindowFact]
    public void A_leaderboard_opened_from_the_game_shows_its_ranks_over_the_game()
    {
        using var dir = new WindowTestFolder("golf-board-window");
        var host = new WindowHost();
        var options = dir.Options(90, 720, 1280, Path.Combine(dir.Root, "board.png"));
        bool posted = false;
        int code = host.Run(options, _ => StartGame(() =>
        {
            if (!SocialConfig.IsConnected()) return false;
            var meadow = GameScene.Instance!.GameData!.Courses[0]!;
            // The score is posted on the first connected frame and the board opened on the next;
            // the flag stops a second report.
            if (!posted) { SocialConfig.ReportScore(meadow, 14); posted = true; return false; }
            SocialConfig.ShowLeaderboardByName(meadow.ScoresLeaderboardID);
            return true;
        }));
        Assert.Equal(0, code);
        Keep(options, "board.png");
        Assert.True(ServiceScreens.IsOpen, "the screen never opened");
        Assert.Equal("scores_course1", ServiceScreens.Title);
        Assert.Single(ServiceScreens.Lines);
        // The middle area holds 360 * 640 = 230,400 pixels and the limit is 115,200, so more than
        // half of it must be light.
        Assert.True(LightPixelsInTheMiddle(host.Renderer!.Screenshot()!) > 720 * 1280 / 8, "no light panel in the middle");
    }

    [Engine.Tests.WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_opponent_picker_lists_the_other_players_over_the_game(int width, int height)
    {
        using var dir = new WindowTestFolder("golf-picker-window");
        var options = dir.Options(120, width, height, Path.Combine(dir.Root, "picker.png"));
        var data = HostOptions.DataDirectory();
        var pump = new ReplyPump();
        foreach (var other in new[] { "Bob", "Carol", "Dmitri" })
        {
            // Each player gets a prefs folder of their own but the same data directory as the
            // game, which is how the picker comes to know them. The connection closes at the end
            // of each round.
            using var c = ServiceSettings.Resolve(other, null, Path.Combine(dir.Root, other), data).Connect(pump.Post, null, TimeSpan.Zero);
            Assert.True(pump.Await<ServicePlayer>(d => c.SignIn(d)).Success);
        }
        var host = new WindowHost();
        int code = host.Run(options, _ => StartGame(() =>
        {
            if (!SocialConfig.IsConnected()) return false;
            Multiplayer.StartMatch();
            return true;
        }));
        Assert.Equal(0, code);
        Keep(options, $"picker-{width}x{height}.png");
        Assert.True(OpponentPicker.IsOpen, "the picker never opened");
        // The exact list also shows that the game's own player is not offered as an opponent.
        Assert.Equal(new[] { "Bob", "Carol", "Dmitri" }, OpponentPicker.Players);
        // Each choice is drawn where the picker says it is (the picture's rows run from the top).
        var shot = host.Renderer!.Screenshot()!;
        foreach (var (label, r) in OpponentPicker.VisibleChoices())
        {
            // Samples a point 6 pixels in from the left edge at mid-height. Screen y runs up, so
            // it is flipped: at a height of 1280, y 300 is row 979.
            int x = (int)r.X + 6, y = shot.Height - 1 - (int)(r.Y + r.Height / 2), i = (y * shot.Width + x) * 4;
            Assert.True(shot.Pixels[i] + shot.Pixels[i + 1] + shot.Pixels[i + 2] > 150, $"nothing drawn for {label} at {r}");
        }
    }

    [FoundationWindowFact]
    public void A_refused_turn_is_told_in_a_one_button_notice_over_the_hole()
    {
        using var dir = new WindowTestFolder("golf-refused-window");
        var options = dir.Options(200, 720, 1280, Path.Combine(dir.Root, "refused.png"));
        options.Scene = "Course1_Hole1";
        var host = new WindowHost();
        Rect confirm = default, box = default;
        // Starts as true, so the test fails if the step that measures the popup never runs.
        bool cancelShown = true;
        int code = host.Run(options, o =>
        {
            GolfGame.Boot(o);
            var go = new GameObject("Steps");
            // The object must outlive the scene change on the way to the hole, or its steps would
            // vanish with the old scene.
            World.DontDestroyOnLoad(go);
            go.AddComponent<Steps>().Step = () =>
            {
                if (Time.FrameCount < 150 || InGameView.Current == null) return false;
                // The words the in-game screen uses when the service refuses its match's turn.
                GameUI.ShowPopupUI(Localization.Get("LOC_MultiplayerTurnRefused"), "LOC_ButtonOK", "", null, null);
                return true;
            };
            go.AddComponent<Steps>().Step = () =>
            {
                var popup = GameUI.Instance?.Popup;
                // Measures at frame 190 at the earliest, well after the popup may first appear at
                // 150, so that its layout has been applied.
                if (Time.FrameCount < 190 || popup?.ConfirmButton == null) return false;
                confirm = popup.ConfirmButton.GetComponent<RectTransform>()!.ScreenRect;
                box = popup.Background!.RectTransform.ScreenRect;
                cancelShown = popup.CancelButton!.GameObject.ActiveInHierarchy;
                return true;
            };
        });
        Assert.Equal(0, code);
        Keep(options, "refused.png");
        Assert.False(cancelShown);
        // With the cancel button hidden, the remaining button must sit in the middle of the box,
        // to one decimal.
        Assert.Equal(box.Center.X, confirm.Center.X, 1);
    }

    [FoundationWindowFact]
    public void A_device_ahead_of_its_cloud_copy_asks_whether_to_take_it()
    {
        using var dir = new WindowTestFolder("golf-cloud-window");
        var options = dir.Options(300, 1280, 720, Path.Combine(dir.Root, "prompt.png"));
        // The same player on another device left a copy with one star; this device has more.
        var data = HostOptions.DataDirectory();
        var settings = ServiceSettings.Resolve(null, "tablet", options.PrefsDir, data);
        var pump = new ReplyPump();
        // The tablet's connection is closed at the end of this block, before the game opens its
        // own.
        using (var tablet = settings.Connect(pump.Post, null, TimeSpan.Zero))
        {
            Assert.True(pump.Await<ServicePlayer>(d => tablet.SignIn(d)).Success);
            // The cloud copy has one hole played, in 5 strokes. Its holes are parted by @, where
            // the local preference below uses |.
            var payload = CloudSave.DictionnaryToByteArray(new Dictionary<string, string> { ["misc"] = "vers:1.0.0;stars:1", ["course_0"] = "score:0;time:0;holes:5,0@0,0@0,0" });
            Assert.True(pump.Await<SavedGameResult>(d => tablet.SavedGames.Commit(CloudSave.SAVE_NAME, payload, 1, "CloudSave", d)).Success);
        }
        var host = new WindowHost();
        options.FixedDeltaTime = 0.05f;   // the logo's 6 s in 120 frames
        Rect dialog = default;
        int code = host.Run(options, o =>
        {
            // Written before Boot so that the game loads it as its own progress: two holes played,
            // against one in the cloud copy.
            Prefs.SetString("course_0", "score:0;time:0;holes:3,0|4,0|0,0");
            GolfGame.Boot(o);
            new GameObject("Steps").AddComponent<Steps>().Step = () =>
            {
                var popup = GameUI.Instance?.Popup;
                // Polls until a message is up and its panel exists, then records the rectangle
                // while the popup is alive.
                if (GameUI.PopupMessage == null || popup?.Background == null) return false;
                dialog = popup.Background.RectTransform.ScreenRect;
                return true;
            };
        });
        Assert.Equal(0, code);
        Keep(options, "prompt.png");
        Assert.Equal(Localization.Get("LOC_Prompt_CloudSync"), GameUI.PopupMessage);
        Assert.True(GameUI.Instance?.LoadedSplashScene, "the question came before the title screen");
        var shot = host.Renderer!.Screenshot()!;
        // Looks 20 pixels inside the panel's left edge at mid-height, with the row flipped because
        // picture rows run down.
        var inPanel = shot.GetPixel((int)dialog.X + 20, shot.Height - 1 - (int)dialog.Center.Y);
        Assert.True(inPanel.R > 230 && inPanel.G > 230, $"dialog panel {inPanel.R},{inPanel.G},{inPanel.B} at {dialog}");
    }
}
