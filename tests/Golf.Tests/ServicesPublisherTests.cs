/*
 * Tests the publisher features without a window: rewarded videos on two ad networks, the quit
 * dialog and who gets the back key, the promoted games catalogue with its pages, and the rating
 * prompt. Boot starts a fresh host with clean statics, its own preferences folder and frames of
 * 0.1 s, so step counts translate directly into game time. Much of the state is static (the ad
 * networks, the overlays, the current score and hole), which is why the tests boot a host before
 * touching it.
 */
using Engine;
using Engine.Tests;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The rewarded video on the two networks, the quit dialog and back key, the catalogue and its pages, the rate prompt.</summary>
public class ServicesPublisherTests
{
    /// <summary>
    /// The first argument sets the network tried first, the second its fallback. A video of 0.5 s
    /// takes about five frames, so the waits of 30 frames below are generous.
    /// </summary>
    private static HeadlessHost Boot(AdReadiness v, AdReadiness m)
    {
        var host = TestHost.Boot(GolfGame.ResetStatics, prefsDir: Directory.CreateTempSubdirectory("golf-pub").FullName, fixedDt: 0.1f);
        PlatformServices.Ads.Video.Readiness = v;
        PlatformServices.Ads.Fallback.Readiness = m;
        PlatformServices.Ads.Video.VideoSeconds = PlatformServices.Ads.Fallback.VideoSeconds = 0.5;
        return host;
    }

    private static readonly AdReadiness Ready = new(AdReadiness.Mode.Ready, 0), Never = new(AdReadiness.Mode.Never, 0);

    private static VarnelSdk Sdk()
    {
        var sdk = new GameObject("sdk object").AddComponent<VarnelSdk>();
        return sdk;
    }

    [Fact]
    public void A_watched_video_takes_a_stroke_off_through_network_V_and_M_is_never_asked()
    {
        var host = Boot(Ready, Ready);
        Sdk();
        host.Step();
        GameScene.SetCurrentScore(3);
        // Taken before playing, so the later comparison shows that the fallback was not used even
        // though it was ready too.
        int fallbackShown = PlatformServices.Ads.Fallback.Shown;
        VarnelSdk.PlayVideo(() => GameScene.SetCurrentScore(GameScene.CurrentScore - 1));
        Assert.True(PlatformOverlays.VideoOpen);
        Assert.True(host.RunUntil(() => !PlatformOverlays.VideoOpen, 30));
        host.Step(2);
        Assert.Equal(2, GameScene.CurrentScore);
        Assert.Equal(fallbackShown, PlatformServices.Ads.Fallback.Shown);
        Assert.Equal(1, PlatformServices.Ads.Video.Shown);
    }

    [Theory]
    [InlineData("V")]
    [InlineData("M")]
    public void A_skipped_video_gives_no_reward(string network)
    {
        // Making the first network Never sends the request to the fallback, so both rows run the
        // same skip on a different network.
        var host = Boot(network == "V" ? Ready : Never, Ready);
        int rewards = 0;
        VarnelSdk.PlayVideo(() => rewards++);
        host.Step();
        // Escape comes one frame in, well before the video's end. The five frames after it go past
        // the 0.5 s at which an unskipped video would have paid, so a late reward would be caught.
        host.Input.Tap(Key.Escape);
        host.Step(5);
        Assert.False(PlatformOverlays.VideoOpen);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void Without_V_a_loaded_M_video_pays_out_and_no_toast_shows()
    {
        // The fallback is already loaded, so the request goes straight to it and the toast must
        // stay null.
        var host = Boot(Never, Ready);
        int rewards = 0;
        VarnelSdk.PlayVideo(() => rewards++);
        Assert.Null(PlatformOverlays.Toast);
        Assert.True(host.RunUntil(() => rewards == 1, 30));
        Assert.Equal(1, PlatformServices.Ads.Fallback.Shown);
    }

    [Fact]
    public void With_nothing_ready_one_toast_shows_and_M_starts_loading_for_a_later_request()
    {
        // The first request finds nothing and shows the toast, but also starts the fallback
        // loading. After 15 frames, 1.5 s, the second request can open a video.
        var host = Boot(Never, new(AdReadiness.Mode.AfterLoad, 1));
        int rewards = 0;
        VarnelSdk.PlayVideo(() => rewards++);
        Assert.Equal(VarnelSdk.NotReadyToast, PlatformOverlays.Toast);
        Assert.False(PlatformOverlays.VideoOpen);
        host.Step(15);
        VarnelSdk.PlayVideo(() => rewards++);
        Assert.True(PlatformOverlays.VideoOpen);
        Assert.True(host.RunUntil(() => rewards == 1, 30));
    }

    [Fact]
    public void A_second_sdk_destroys_its_own_object_and_the_first_survives_scene_loads()
    {
        var host = Boot(Ready, Ready);
        var first = Sdk();
        host.Step();
        Assert.Equal("VarnelSdk", first.GameObject.Name);
        var secondObject = new GameObject("later scene's sdk");
        secondObject.AddComponent<VarnelSdk>();
        // Checked with no step in between: the duplicate's object must be gone as soon as
        // AddComponent returns, and Instance must still be the first.
        Assert.False(secondObject.Alive());
        Assert.Same(first, VarnelSdk.Instance);
        Assert.True(VarnelSdk.IsAdInitDone);
    }

    /// <summary>
    /// The step before the tap lets RateMoreGame start, so that it is there to see the key. The
    /// helper asserts that the dialog opened, so its callers start from a known state.
    /// </summary>
    private static void OpenQuitDialogWithBackKey(HeadlessHost host)
    {
        new GameObject("Publisher").AddComponent<RateMoreGame>();
        host.Step();
        host.Input.Tap(Key.Escape);
        host.Step();
        Assert.True(QuitGameNormal.IsShown);
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("mouse")]
    public void The_quit_dialog_quits_cleanly(string how)
    {
        var host = Boot(Ready, Ready);
        OpenQuitDialogWithBackKey(host);
        bool quitting = false;
        Application.Quitting += () => quitting = true;
        if (how == "keyboard") host.Input.Tap(Key.Enter);       // "Quit" is the first choice
        else
        {
            // The rectangles are laid out for the number of choices, so the click is aimed at the
            // middle of the one at QuitIndex.
            var quit = PlatformOverlays.ChoiceButtons(QuitGameNormal.Buttons.Length)[QuitGameNormal.QuitIndex];
            host.Input.Click(quit.X + quit.Width / 2, quit.Y + quit.Height / 2);
        }
        host.Step(3);
        Assert.True(Application.IsQuitting);
        Assert.False(quitting);       // raised by the host as it closes, not by the dialog
    }

    [Fact]
    public void Escape_in_the_quit_dialog_keeps_playing_and_a_second_back_press_opens_it_again()
    {
        var host = Boot(Ready, Ready);
        OpenQuitDialogWithBackKey(host);
        // One press must only close the dialog. The two steps would reveal the same press being
        // read again as a back press and reopening it.
        host.Input.Tap(Key.Escape);
        host.Step(2);
        Assert.False(QuitGameNormal.IsShown);
        Assert.False(Application.IsQuitting);
        host.Input.Tap(Key.Escape);
        host.Step();
        Assert.True(QuitGameNormal.IsShown);
    }

    [Fact]
    public void A_back_press_a_screen_took_does_not_also_open_the_quit_dialog()
    {
        var host = Boot(Ready, Ready);
        new GameObject("Publisher").AddComponent<RateMoreGame>();
        // Both behaviours want the same key press. TakeBackKey hands it to one taker, so the
        // screen counts exactly 1 over two frames and the quit dialog stays shut.
        var screen = new GameObject("Screen").AddComponent<BackTaker>();
        host.Step();
        host.Input.Tap(Key.Escape);
        host.Step(2);
        Assert.Equal(1, screen.Taken);
        Assert.False(QuitGameNormal.IsShown);
    }

    [Fact]
    public void Escape_in_a_confirm_dialog_answers_it_and_opens_no_quit_dialog()
    {
        var host = FoundationTestHost.Boot();
        // Supplies 1000 frame times of 0.1 s, far more than the 42 steps this test makes.
        host.SetFrameTimes(Enumerable.Repeat(0.1f, 1000));
        // The popup is tested over a loaded scene, so a minimal one is registered under this name
        // with just a GameScene and empty game data.
        Scenes.Register("Menu", () =>
        {
            var controller = GameObject.ForSceneTree("GameScene");
            controller.AddComponent<GameScene>().GameData = new GameData();
            return new List<GameObject> { controller };
        });
        Scenes.LoadSceneAsync("Menu");
        host.Step(2);
        GameUI.EnsureInstance();
        new GameObject("Publisher").AddComponent<RateMoreGame>();
        host.Step(30);
        int cancelled = 0;
        // The last argument is the cancel action, which Escape has to trigger once.
        GameUI.ShowPopupUI("Leave?", "LOC_ButtonYes", "LOC_ButtonNo", null, () => cancelled++);
        host.Step(5);
        host.Input.Tap(Key.Escape);
        host.Step(3);
        Assert.Equal(1, cancelled);
        Assert.False(QuitGameNormal.IsShown);
        host.Input.Tap(Key.Escape);          // with the dialog gone, back asks whether to quit
        host.Step(2);
        Assert.True(QuitGameNormal.IsShown);
    }

    private sealed class BackTaker : Behaviour
    {
        public int Taken;
        /// <summary>
        /// Asks for the key on each update, as a screen with its own back action would.
        /// </summary>
        protected internal override void Update() { if (RateMoreGame.TakeBackKey()) Taken++; }
    }

    [Fact]
    public void During_a_hole_the_back_key_is_left_to_the_pause_panel()
    {
        var host = Boot(Ready, Ready);
        // A current hole is what marks play in progress. Nothing here takes the key, so the dialog
        // staying shut shows that RateMoreGame itself holds back.
        GameScene.CurrentHole = new HoleData();
        new GameObject("Publisher").AddComponent<RateMoreGame>();
        host.Step();
        host.Input.Tap(Key.Escape);
        host.Step(2);
        Assert.False(QuitGameNormal.IsShown);
    }

    [Theory]
    [InlineData("Alpha\ncom.a.alpha\nFirst game\nBeta\ncom.b.beta\nSecond game", new[] { "Alpha", "Beta" }, new[] { "com.a.alpha", "com.b.beta" }, new[] { "First game", "Second game" })]
    // A blank line keeps its place, so the second game's lines move round the three kinds.
    [InlineData("Alpha\ncom.a.alpha\nFirst game\n\nBeta\ncom.b.beta\nSecond game", new[] { "Alpha", "Second game" }, new[] { "com.a.alpha" }, new[] { "First game", "com.b.beta" })]
    // A package id without "com." is dropped, so later ids move up against their titles.
    [InlineData("Alpha\nnet.a\nFirst\nBeta\ncom.b\nSecond", new[] { "Alpha", "Beta" }, new[] { "com.b" }, new[] { "First", "Second" })]
    [InlineData("Alpha\ncom.a", new string[0], new string[0], new string[0])]
    public void The_catalogue_is_read_by_line_position(string text, string[] titles, string[] urls, string[] des)
    {
        Boot(Ready, Ready);
        var log = new CaptureLogSink();
        Log.AddSink(log);
        var go = new GameObject("More");
        // Kept inactive so that SetContents is tested alone, without the component's own start.
        go.SetActive(false);
        var games = go.AddComponent<MoreGames>();
        games.SetContents(text);
        // Removed before the asserts, so a failing case does not leave its sink registered.
        Log.RemoveSink(log);
        Assert.Equal(titles, games.moregame_titles);
        Assert.Equal(urls, games.moregame_url);
        Assert.Equal(des, games.moregame_des);
        // The catalogue that is too short logs the error twice; the other cases log none.
        Assert.Equal(titles.Length == 0 ? 2 : 0, log.Count("contents has error."));
    }

    [Fact]
    public void The_pop_ad_stops_once_the_three_promoted_games_were_opened()
    {
        var host = Boot(Ready, Ready);
        var go = new GameObject("More");
        var games = go.AddComponent<MoreGames>();
        games.popAdObj = new GameObject("PopAd");
        host.Step();
        // Index 3 lies past the promoted games 0 to 2, so nothing may be stored for it.
        MoreGames.SaveClickUrlIdx(3);
        Assert.False(Prefs.HasKey("url_3"));
        games.ShowLocalAd();
        Assert.True(games.popAdObj.ActiveSelf);
        games.ClosePopAd();
        // Opening games 0, 1 and 2 completes the set, after which ShowLocalAd must leave the
        // closed ad hidden.
        for (int i = 0; i < 3; i++) games.ClickUrl(i);
        Assert.True(MoreGames.AllClickUrl());
        games.ShowLocalAd();
        Assert.False(games.popAdObj.ActiveSelf);
    }

    [Fact]
    public void The_more_games_page_hides_slots_past_the_catalogue()
    {
        var host = Boot(Ready, Ready);
        var games = new GameObject("More").AddComponent<MoreGames>();
        games.SetContents("A\ncom.a\nda\nB\ncom.b\ndb\nC\ncom.c\ndc");
        // The page relies on this static count, so it has to be set before InitPage. With three
        // games and five slots, the last two slots are hidden.
        MoreGames.count = games.moregame_titles.Length;
        var page = new GameObject("Page").AddComponent<UISdkMoreGame>();
        page.allIconObj = Enumerable.Range(0, 5).Select(i => new GameObject("Slot" + i)).ToArray<GameObject?>();
        page.InitPage();
        Assert.Equal(new[] { true, true, true, false, false }, page.allIconObj.Select(s => s!.ActiveSelf));
        Assert.Equal("db", page.Shown[1].Description);
    }

    [Fact]
    public void The_interstitial_carousel_turns_on_game_time()
    {
        Boot(Ready, Ready);
        var go = new GameObject("Interstitial");
        go.SetActive(false);
        var page = go.AddComponent<UISdkInterstitial>();
        page.distance = UISdkInterstitial.PageDistance;
        // Steps the page by 0.1 s at a time. The small tolerance keeps rounding in the running sum
        // from adding an extra step.
        void Run(float seconds) { for (float t = 0; t < seconds - 1e-4f; t += 0.1f) page.Step(0.1f, 0.1f); }
        // Running totals are 2.9, 3.9, 5.8, 6.8 and 9.1 s, with the index reading 0, 1, 1, 2 and
        // 0. The checks sit on both sides of the turns near 3 and 6 s, and the last finds the
        // carousel back on its first page with the starting distance.
        Run(2.9f);
        Assert.Equal(0, page.Index);
        Run(1f);
        Assert.Equal(1, page.Index);
        Run(1.9f);
        Assert.Equal(1, page.Index);
        Assert.Equal(0f, page.distance);
        Run(1f);
        Assert.Equal(2, page.Index);
        Run(2.3f);
        Assert.Equal(0, page.Index);
        Assert.Equal(UISdkInterstitial.PageDistance, page.distance);
        float before = page.time;
        // The second argument still advances by 0.1, so the unchanged time shows that the first
        // one drives the carousel.
        page.Step(0, 0.1f);            // game time stopped
        Assert.Equal(before, page.time);
        // Splits the number into thousands and remainder without padding: 3007 gives 3 and 7, not
        // 007.
        Assert.Equal("(3,7)", UISdkInterstitial.ReviewText(3007));
        Assert.Equal("(4,999)", UISdkInterstitial.ReviewText(4999));
    }

    [Fact]
    public void Each_result_counts_towards_the_rate_prompt_which_shows_when_due_in_the_games_words()
    {
        var host = Boot(Ready, Ready);
        // Runs one result short of the limit, each answering false; the next one reaches it and
        // opens the prompt.
        for (int i = 1; i < RateDialog.EventsBeforeDue; i++) Assert.False(RateUsPrompt.AfterResult());
        Assert.True(RateUsPrompt.AfterResult());
        Assert.True(PlatformOverlays.RateOpen);
        Assert.Equal(Localization.Get("LOC_RateUs_Title"), PlatformOverlays.ChoiceTitle);
        host.Step();
        host.Input.Tap(Key.Escape);                 // "later"
        host.Step(2);
        Assert.False(PlatformOverlays.RateOpen);
        // Putting the prompt off sets the count back to zero, so a full round of results is needed
        // before it is due again.
        Assert.Equal(0, PlatformServices.Rate.LoggedEvents);
    }
}
