/*
 * Drives the course list's options through a MapFixture: the first class mostly calls the view's
 * handlers directly, the other two go in through mouse clicks and key taps. A typical test acts,
 * steps the host so that input, animation and rebuilt widgets catch up, then reads the view,
 * GameData, Prefs or the calls its MenuServices stubs recorded. Sixty host steps make one second,
 * so step counts stand for durations. Records, language, preferences and quality outlive a
 * fixture, so the tests that play the records, switch the language or change the quality restore
 * them in a finally block.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The course list's options: statistics formats, reset, language, drop-down, quality and sound, credits, hunts.</summary>
public class UIOptionsTests
{
    /// <summary>
    /// The ratio is perfect over power shots (3 / 8 = 37.5%), and putts and score are divided by
    /// holes won (7 / 3 = 2.3). The average score is cut toward zero, not rounded: -5 / 3 = -1.67
    /// gives "-1" and 5 / 2 gives "+2". A positive average carries a plus sign, while 1 / 2 becomes
    /// a bare "0". With nothing to divide by, the row is a plain "0", without percent sign or
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(3, 8, 7, 3, -5, 0.0, "37.5%", "2.3", "-1")]
    [InlineData(0, 0, 0, 0, 0, 0.0, "0", "0", "0")]
    [InlineData(0, 4, 4, 2, -5, 90061.0, "0.0%", "2.0", "-2")]
    [InlineData(1, 1, 1, 2, 5, 59.9, "100.0%", "0.5", "+2")]
    [InlineData(0, 1, 0, 2, 1, 3661.0, "0.0%", "0.0", "0")]
    [InlineData(0, 1, 0, 2, 2, 0.0, "0.0%", "0.0", "+1")]
    public void Statistics_rows_show_rates_averages_and_signs(int perfect, int power, int putts, int holes, int diff, double time,
        string ratio, string perHole, string average)
    {
        DataFixture.Boot();
        var s = new GameData.StatsData { NumPerfectShots = perfect, NumPowerShots = power, NumPutts = putts, HolesWon = holes, TotalScoreDiff = diff, TimePlayed = time, NumShots = 12 };
        // ToDictionary throws on a repeated key, so a statistic listed twice fails here.
        var rows = MapSelectorView.StatValues(s).ToDictionary(r => r.Key, r => r.Value);
        // The order is part of the contract: other tests here read StatRows[0] as the shot count
        // and StatRows[5] as the time played.
        Assert.Equal(new[] { "LOC_Stats_NumShots", "LOC_Stats_NumPowerShots", "LOC_Stats_PerfectShotRatio", "LOC_Stats_NumPuttsPerHole", "LOC_Stats_AverageScore", "LOC_Stats_TimePlayed" },
            MapSelectorView.StatValues(s).Select(r => r.Key));
        Assert.Equal("12", rows["LOC_Stats_NumShots"]);
        Assert.Equal(ratio, rows["LOC_Stats_PerfectShotRatio"]);
        Assert.Equal(perHole, rows["LOC_Stats_NumPuttsPerHole"]);
        Assert.Equal(average, rows["LOC_Stats_AverageScore"]);
    }

    /// <summary>
    /// 90061 s is 86400 + 3600 + 60 + 1, so one day drops out and 1 h 1 m 1 s remains. Fractions of
    /// a second are cut off, not rounded: 59.9 stays 59.
    /// </summary>
    [Theory]
    [InlineData(90061.0, "1 h 1 m 1 s")]     // the whole day is not shown
    [InlineData(59.9, "0 h 0 m 59 s")]
    [InlineData(0.0, "0 h 0 m 0 s")]
    public void Time_played_shows_hours_minutes_and_seconds_of_the_day(double seconds, string shown)
    {
        DataFixture.Boot();
        var rows = MapSelectorView.StatValues(new GameData.StatsData { TimePlayed = seconds });
        // Single fails both when the row is missing and when it appears twice.
        Assert.Equal(shown, rows.Single(r => r.Key == "LOC_Stats_TimePlayed").Value);
    }

    /// <summary>
    /// Puts a value into each kind of progress that a reset has to clear: statistics, hole and
    /// course records, a found secret and a stored setting. Without these the assertions after the
    /// reset would hold trivially.
    /// </summary>
    private static void Played(MapFixture f)
    {
        var d = f.Data;
        d.Stats.NumShots = 40;
        d.Stats.HolesWon = 3;
        // One under par on each hole of the first course earns the stars the caller checks for;
        // empty hole entries are skipped.
        foreach (var h in d.Courses[0]!.Holes) if (h != null) h.BestScore = h.Par - 1;
        d.Courses[0]!.Holes[0]!.SecretFound = true;
        d.Courses[0]!.BestScore = 30;
        d.Courses[0]!.BestTime = 200;
        GameData.QualityType = QualitySettingData.Setting.Medium;
        // After this the "Quality" key exists in Prefs, which the reset test relies on when it
        // checks that cancel keeps the key and confirm removes it.
        PlayerData.Save();
    }

    /// <summary>
    /// Runs the same prompt twice on the same played progress, first cancelled and then confirmed,
    /// so the cancelled pass also proves that opening the prompt erases nothing by itself.
    /// </summary>
    [Fact]
    public void Reset_asks_first_cancel_changes_nothing_and_confirm_erases_and_saves_the_empty_progress()
    {
        using var f = new MapFixture();
        var v = f.View;
        try
        {
            Played(f);
            // Kept as the baseline for the cancelled pass, and required to be above zero so that
            // the later drop to 0 means something.
            int stars = f.Data.GetNumStars();
            Assert.True(stars > 0);
            v.OnShowInfo();
            v.OnShowStats();
            Assert.Equal("40", v.StatRows[0].StatValue!.Value);

            // This only opens the prompt; the erasing hangs on the popup's OnConfirm.
            v.ResetStats();
            var popup = GameUI.Instance!.Popup!;
            Assert.True(popup.IsShowing);
            Assert.Equal(Localization.Get("LOC_Prompt_ResetData"), popup.Text!.Value);
            popup.OnCancel();
            f.Host.Step(2);
            Assert.Equal(40, f.Data.Stats.NumShots);
            Assert.Equal(stars, f.Data.GetNumStars());
            Assert.True(Prefs.HasKey("Quality"));
            Assert.Equal("40", v.StatRows[0].StatValue!.Value);

            v.ResetStats();
            // The reference taken before the cancel is used again, so the second prompt must be
            // served by the same popup object.
            popup.OnConfirm();
            f.Host.Step(2);
            Assert.Equal(0, f.Data.Stats.NumShots);
            Assert.Equal(0, f.Data.GetNumStars());
            Assert.Equal("0", v.StarsText!.Value);
            // Zero stands for "no record" in both the best score and the best time; empty course
            // entries are left out.
            Assert.All(f.Data.Courses.Where(c => c != null), c => Assert.Equal((0, 0), (c!.BestScore, c.BestTime)));
            Assert.False(f.Data.Courses[0]!.Holes[0]!.SecretFound);
            Assert.False(Prefs.HasKey("Quality"));                                   // settings went too
            // Only the start of the stored text is compared, so later fields can change without
            // breaking this test.
            Assert.StartsWith("water:0;", Prefs.GetString("stats"));                  // the empty progress is saved
            Assert.StartsWith("score:0;time:0;holes:0,0|", Prefs.GetString("course_0"));
            Assert.Equal(6, v.StatRows.Count);
            Assert.Equal("0", v.StatRows[0].StatValue!.Value);
            // Searches the whole world instead of StatRows, so a row left behind when the list was
            // rebuilt would be found as a second match.
            Assert.Single(World.FindObjectsOfType<StatsEntryUI>(), r => r.Key == "LOC_Stats_NumShots");
            // Every course that needs stars shows its lock again.
            Assert.All(v.CourseLabels.Where(l => l.Course!.StarsRequired > 0), l => Assert.True(l.LockedGroup!.ActiveSelf));
        }
        finally { ResetRecords(f); }
    }

    /// <summary>
    /// Called from a finally block, so a failed assertion can't leave played records behind for the
    /// tests that follow.
    /// </summary>
    private static void ResetRecords(MapFixture f)
    {
        // The records are shared for the whole run: put them back as authored.
        f.Data.ResetData();
        f.Data.ResetStats();
    }

    [Fact]
    public void A_language_switch_relabels_course_labels_statistics_rows_and_fixed_captions_at_once()
    {
        using var f = new MapFixture();
        var v = f.View;
        try
        {
            v.OnShowInfo();
            v.OnShowStats();
            // The slot is looked up by language name because its position is not fixed; First
            // throws if Russian is not offered.
            int slot = Enumerable.Range(0, 10).First(k => v.LanguageInSlot(k) == "Russian");
            v.OnOtherLanguage(slot);
            f.Host.Step();

            Assert.Equal("Russian", GameData.Language);
            Assert.Equal("Russian", Localization.CurrentLanguage);
            foreach (var label in v.CourseLabels)
                Assert.Equal(Localization.Get(label.Course!.Name!), label.NameText!.Value);
            // The loop above compares two lookups and would pass if both gave the same wrong text,
            // so one name is checked literally.
            Assert.Contains(v.CourseLabels, l => l.NameText!.Value == "Луговое поле");
            Assert.Equal(new[] { "Удары", "Рискованные удары", "Идеальные рискованные удары", "Патты за лунку", "Средний счёт относительно пара", "Время в игре" },
                v.StatRows.Select(r => r.StatName!.Value));
            // The units are translated too, not just the row names. The zero time holds only while
            // the shared records are unplayed.
            Assert.Equal("0 ч 0 мин 0 с", v.StatRows[5].StatValue!.Value);
            Assert.Equal("Назад", v.InfoBackButton!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value);
            Assert.Equal("Открыть все поля", v.CheatUnlockText!.Value);
            // The course panel was built in English with the screen and kept it until the next scene.
            v.OnShowMapUI(f.Camera.RestPoints[0].Trans!.GetComponent<SceneSelection>(), f.Camera);
            f.Host.Step();
            Assert.Equal("Свободная игра", v.FreePlayButton!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value);
            Assert.Equal(Localization.Get("LOC_ModeLocked"), v.ChampionshipLockedText!.Value);
            // English is offered again in the slots; the chosen language leaves them.
            Assert.Contains("English", Enumerable.Range(0, 10).Select(v.LanguageInSlot));
            // The slots offer the languages one could switch to, so the current one must be
            // missing from them.
            Assert.DoesNotContain("Russian", Enumerable.Range(0, 10).Select(v.LanguageInSlot));
        }
        finally { GameData.Language = "English"; }
    }

    /// <summary>
    /// Nine languages less the current one leave eight to offer, so two of the ten slots give null
    /// and their icons and buttons stay hidden.
    /// </summary>
    [Fact]
    public void Every_offered_language_has_an_icon_and_a_slot()
    {
        using var f = new MapFixture();
        var v = f.View;
        Assert.Equal(9, v.LanguageSprites.Length);
        Assert.All(v.LanguageSprites, s => Assert.NotNull(s.LanguageIconSource));
        Assert.Equal(8, Enumerable.Range(0, 10).Count(k => v.LanguageInSlot(k) != null));
        Assert.Equal(8, v.OtherLanguageButtonIcons.Count(i => i!.GameObject.ActiveSelf));
        // The two spare slots' buttons used to show blank; the backing holds just the two rows of flags.
        Assert.Equal(8, v.OtherLanguageButtonIcons.Count(i => i!.GetComponentInParent<Button>(includeInactive: true)!.GameObject.ActiveSelf));
        v.OnToggleLanguage();
        f.Host.Step(2);
        var panel = v.LanguagePanel!.GetComponent<RectTransform>()!.CanvasRect;
        var lastFlag = v.OtherLanguageButtonIcons[7]!.GetComponentInParent<Button>()!.GetComponent<RectTransform>()!.CanvasRect;
        // Y grows upward, so this is the gap between the last used flag's bottom and the panel's
        // bottom. Below 0 the flag would stick out; above 20 the panel would be holding empty
        // space under the flags.
        Assert.InRange(lastFlag.YMin - panel.YMin, 0f, 20f);
    }

    /// <summary>
    /// A full slide takes about 20 steps, so 10 steps stop it midway, 21 just complete it and 30
    /// leave plenty to spare.
    /// </summary>
    [Fact]
    public void The_drop_down_slides_in_a_third_of_a_second_and_a_second_press_reverses_it_where_it_is()
    {
        using var f = new MapFixture();
        var v = f.View;
        // Folds an angle of 0 to 360 into -180 to 180, so that 315 reads as -45 and can be
        // compared with a signed value.
        float Angle() => v.OptionsIcon!.Transform.LocalEulerAngles.Z is var a && a > 180 ? a - 360 : a;
        v.OnToggleOptions();
        Assert.True(MapSelectorView.InOptionsMenu);
        f.Host.Step(10);
        float mid = v.CurrentOptionsY;
        // The open position has the smaller Y. The margin of 1 at both ends proves that the slide
        // is under way and has reached neither.
        Assert.InRange(mid, v.OptionsOpenY + 1, v.OptionsClosedY - 1);
        v.OnToggleOptions();                      // back before it has opened
        // The flag follows the press at once, while the panel still has to travel.
        Assert.False(MapSelectorView.InOptionsMenu);
        f.Host.Step();
        // A reversal that first jumped to the fully open position would put Y below the midpoint
        // here.
        Assert.True(v.CurrentOptionsY > mid, "reversed from where it was");
        f.Host.Step(30);
        Assert.Equal(v.OptionsClosedY, v.CurrentOptionsY);
        Assert.Equal(0f, Angle(), 2);
        Assert.False(v.SubOptions!.ActiveSelf);
        // The course labels' group fades against the drop-down: fully visible when it is closed,
        // gone when it is open.
        Assert.Equal(1f, v.CourseUIParent!.Alpha);

        v.OnToggleOptions();
        f.Host.Step(21);
        Assert.Equal(v.OptionsOpenY, v.CurrentOptionsY);
        Assert.Equal(-45f, Angle(), 2);
        Assert.True(v.SubOptions!.ActiveSelf);
        Assert.Equal(0f, v.CourseUIParent!.Alpha);
        // A course can't be opened from behind the open drop-down.
        Assert.False(v.CanClickOnTerrain());
    }

    /// <summary>
    /// Both settings are checked in their live value, their stored value and what the button shows.
    /// The finally block clears all preferences and returns the quality to High, which the first
    /// assertion depends on.
    /// </summary>
    [Fact]
    public void Quality_cycles_and_sound_flips_both_stored_at_once()
    {
        using var f = new MapFixture();
        var v = f.View;
        try
        {
            Assert.Equal(QualitySettingData.Setting.High, QualitySettingData.QualitySetting);
            var seen = new List<string>();
            for (int i = 0; i < 3; i++)
            {
                v.OnToggleQuality();
                // Joins live setting, stored setting, caption and whether the low-quality icon is
                // shown, so one comparison covers three presses and a failure prints the whole
                // sequence.
                seen.Add($"{QualitySettingData.QualitySetting}/{GameData.QualityType}/{v.QualityText!.Value}/{ReferenceEquals(v.QualityButton!.Sprite, v.LowQualityIconSource)}");
            }
            Assert.Equal(new[] { "Low/Low/Quality: Low/True", "Medium/Medium/Quality: Medium/False", "High/High/Quality: High/False" }, seen);

            v.OnToggleAudio();
            // The presence of the key is what marks the sound as off; turning it on again removes
            // the key.
            Assert.True(Prefs.HasKey("NoAudio"));
            Assert.Equal(0f, Audio.MasterVolume);
            Assert.Same(v.AudioOffIconSource, v.AudioButton!.Sprite);
            v.OnToggleAudio();
            Assert.False(Prefs.HasKey("NoAudio"));
            Assert.Equal(1f, Audio.MasterVolume);
        }
        finally { Prefs.DeleteAll(); QualitySettingData.QualitySetting = QualitySettingData.Setting.High; }
    }

    [Fact]
    public void Credits_scroll_by_themselves_and_a_touch_holds_them_for_three_seconds()
    {
        using var f = new MapFixture();
        var v = f.View;
        v.OnShowInfo();
        Assert.Equal(Localization.Get("LOC_CreditsAndroid"), v.CreditsText!.Value);
        var text = v.CreditsText.GetComponent<RectTransform>()!;
        f.Host.Step(60);
        // Read after 1 s, inside the 3 s wait, so it is the resting position that the later scroll
        // is measured from.
        float still = text.AnchoredPosition.Y;
        f.Host.Step(150);                          // past 3 s: scrolling up
        // By now 3.5 s have passed, leaving about half a second of scrolling to cover more than 20
        // units.
        Assert.True(text.AnchoredPosition.Y > still + 20, $"{still} -> {text.AnchoredPosition.Y}");

        var c = text.Transform.Parent!.GetComponent<RectTransform>()!.ScreenRect.Center;
        f.In.Click(c.X, c.Y);
        f.Host.Step();
        f.Host.Step(150);                          // 2.5 s after the touch: held (no automatic pull)
        var scroll = text.Transform.Parent!.GetComponent<ScrollRect>()!;
        // The movement mode tells the two states apart: Elastic while the touch holds the text,
        // Unrestricted once it scrolls by itself. The next 60 steps carry the time since the touch
        // from 2.5 s to 3.5 s, past the limit.
        Assert.Equal(MovementType.Elastic, scroll.Movement);
        f.Host.Step(60);
        Assert.Equal(MovementType.Unrestricted, scroll.Movement);
    }

    [Fact]
    public void Hunt_switches_hide_on_the_statistics_page_and_show_the_hunt_counts()
    {
        using var f = new MapFixture();
        var v = f.View;
        string? chosen = null;
        // Both stubs share the captured variable, and the list is built anew on each call, so a
        // choice shows up the next time the view asks. While nothing is chosen the winter hunt
        // counts as the active one.
        MenuServices.Hunts = () => new[]
        {
            new MenuServices.HuntInfo(MapSelectorView.HalloweenHunt, chosen == MapSelectorView.HalloweenHunt, 3, 50),
            new MenuServices.HuntInfo(MapSelectorView.WinterHunt, chosen != MapSelectorView.HalloweenHunt, 7, 40),
        };
        MenuServices.ActivateHunt = k => chosen = k;
        v.OnShowInfo();
        v.OnActivatePumpkinHunt();
        Assert.Equal(("3/50", "7/40"), (v.PumpkinCount!.Value, v.GiftsCount!.Value));
        // The press made the pumpkin hunt active, so its "inactive" image goes and the gift hunt's
        // image appears.
        Assert.False(v.PumpkinHuntInactiveImage!.ActiveSelf);
        Assert.True(v.GiftHuntInactiveImage!.ActiveSelf);
        Assert.True(v.PumpkinButton!.GameObject.ActiveInHierarchy);

        v.OnShowStats();
        Assert.False(v.PumpkinButton.GameObject.ActiveInHierarchy);
        Assert.False(v.GiftsButton!.GameObject.ActiveInHierarchy);
        // Closing goes back one level at a time: from statistics to information first, then out of
        // the panel.
        v.OnCloseInfo();                            // back to the information page
        Assert.True(v.PumpkinButton.GameObject.ActiveInHierarchy);
        Assert.True(v.InfoPanel!.ActiveSelf);
        v.OnCloseInfo();
        Assert.False(v.InfoPanel.ActiveSelf);
        Assert.All(v.CourseLabels, l => Assert.True(l.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_information_panel_opens_beside_or_below_the_open_drop_down_inside_the_screen(int w, int h)
    {
        using var f = new MapFixture(width: w, height: h);
        var v = f.View;
        v.OnToggleOptions();
        // Lets the slide finish before the panel opens, because the column's rectangle is compared
        // below and must be at rest.
        f.Host.Step(30);
        v.OnShowInfo();
        f.Host.Step(2);
        var panel = v.InfoPanel!.GetComponent<RectTransform>()!.ScreenRect;
        var column = v.SubOptionsRect!.ScreenRect;
        // It used to sit over the column's lower buttons, cutting them off at its edge.
        bool apart = panel.XMax <= column.XMin || panel.YMax <= column.YMin;
        Assert.True(apart, $"panel {panel} over the drop-down {column}");
        // Touching a screen edge is allowed; crossing it is not.
        Assert.True(panel.XMin >= 0 && panel.YMin >= 0 && panel.XMax <= w && panel.YMax <= h, $"panel {panel} leaves the screen");
    }

    [Fact]
    public void Signed_in_the_leaderboard_and_achievement_buttons_show_only_with_the_drop_down()
    {
        using var f = new MapFixture();
        var v = f.View;
        // The view reads the sign-in state through this stub, and the call below makes it read it
        // again.
        MenuServices.IsConnected = () => true;
        v.UpdateGooglePlayButtons();
        f.Host.Step();
        // They used to float over the course map with the drop-down closed.
        Assert.False(v.LeaderboardSubButton1!.GameObject.ActiveInHierarchy);
        v.OnToggleOptions();
        f.Host.Step(30);
        // ActiveInHierarchy also takes hidden parents into account, so it tells whether the button
        // can really be seen, whatever its own flag says.
        Assert.True(v.LeaderboardSubButton1.GameObject.ActiveInHierarchy);
        Assert.True(v.LeaderboardSubButton2!.GameObject.ActiveInHierarchy);
        v.OnToggleOptions();
        f.Host.Step(30);
        Assert.False(v.LeaderboardSubButton2.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Every stub writes to one list, so the final comparison checks which services were called,
    /// with what argument and in what order.
    /// </summary>
    [Fact]
    public void Touch_markers_links_cheat_and_sign_in_reach_their_services()
    {
        using var f = new MapFixture();
        var v = f.View;
        var calls = new List<string>();
        bool signedIn = false;
        MenuServices.IsConnected = () => signedIn;
        // Connect and Disconnect flip the variable that IsConnected reads, so the view sees a
        // sign-in that behaves like a real one.
        MenuServices.Connect = manual => { calls.Add($"connect {manual}"); signedIn = true; };
        MenuServices.Disconnect = () => { calls.Add("disconnect"); signedIn = false; };
        MenuServices.ShowLeaderboards = () => calls.Add("leaderboards");
        MenuServices.ShowAchievements = () => calls.Add("achievements");
        MenuServices.ResetAchievements = () => calls.Add("reset achievements");
        MenuServices.OpenUrl = u => calls.Add("open " + u);

        v.OnShowInfo();
        v.OnShowTouches();
        Assert.True(GameUI.Instance!.ShowingTouches);
        Assert.True(v.HideTouchesButton!.GameObject.ActiveSelf);
        // Showing and hiding the markers swaps two buttons, so the neighbours' navigation must be
        // pointed at the one now visible or the keyboard would land on a hidden control.
        Assert.Same(v.HideTouchesButton, v.CheatUnlockButton!.Navigation.SelectOnLeft);
        v.OnHideTouches();
        Assert.False(GameUI.Instance.ShowingTouches);
        Assert.Same(v.ShowTouchesButton, v.PrivacyButton!.Navigation.SelectOnDown);

        v.OnPrivacyPolicy();                        // no address set: nothing opens
        v.SupportUrl = "https://example.org/golf/support";
        v.OnSupport();
        // This button is a toggle: signed out it connects, and the second press further down, now
        // signed in, disconnects.
        v.OnLeaderboardButton();
        v.UpdateGooglePlayButtons();
        Assert.True(v.ExtraLeaderboardButtonsOpened);
        Assert.Same(v.GooglePlayConnectedIconSource, v.LeaderboardButtonImage!.Sprite);
        v.OnLeaderboardSubButton1();
        v.OnLeaderboardSubButton2();
        v.ResetAchievements();
        v.OnLeaderboardButton();
        v.UpdateGooglePlayButtons();
        Assert.False(v.LeaderboardSubButton1!.GameObject.ActiveSelf);
        // The single "open" entry comes from the support link, which proves that the privacy
        // button, having no address, opened nothing.
        Assert.Equal(new[] { "open https://example.org/golf/support", "connect False", "leaderboards", "achievements", "reset achievements", "disconnect" }, calls);
    }
}

/// <summary>The options pages reached with the mouse alone and with the keyboard alone.</summary>
public class UIOptionsInputTests
{
    /// <summary>
    /// Aims at the control's centre as it is at this moment, so a moving control must come to rest
    /// first. The steps afterwards let the UI handle the click.
    /// </summary>
    private static void Click(MapFixture f, Component c)
    {
        var p = c.GetComponent<RectTransform>()!.ScreenRect.Center;
        f.In.Click(p.X, p.Y);
        f.Host.Step(2);
    }

    [Fact]
    public void With_the_mouse_alone_options_information_and_statistics_open_and_close()
    {
        using var f = new MapFixture();
        var v = f.View;
        Click(f, v.OptionsButton!.GetComponent<Button>()!);
        // On failure the message names whatever lies under the button's centre, which shows if
        // something covers it.
        Assert.True(v.ShowingOptions, $"hit {UiSystem.HitTest(v.OptionsButton.GetComponent<RectTransform>()!.ScreenRect.Center)?.Name}");
        // The column has to stop sliding before Click measures the Info button inside it.
        f.Host.Step(30);
        var info = v.SubOptions!.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Info");
        Click(f, info);
        Assert.True(v.InfoPanel!.ActiveSelf);
        Click(f, v.StatsButton!);
        Assert.True(v.StatsPageContents!.ActiveSelf);
        Assert.Equal(6, v.StatRows.Count);
        // The same back button is pressed twice: once to leave the statistics page, once to close
        // the panel.
        Click(f, v.InfoBackButton!);
        Click(f, v.InfoBackButton!);
        Assert.False(v.InfoPanel.ActiveSelf);
    }
}

/// <summary>
/// Walks the same pages by key presses, where the selected control, not a screen position, decides
/// what Enter acts on.
/// </summary>
public class UIOptionsKeyboardTests
{
    [Fact]
    public void With_the_keyboard_alone_the_menu_key_opens_the_options_arrows_and_enter_reach_the_statistics_and_escape_backs_out()
    {
        using var f = new MapFixture();
        var v = f.View;
        f.TapKey(Key.P);
        Assert.True(v.ShowingOptions);
        f.Host.Step(30);
        // Down from the options button walks the column; Enter presses the selected control.
        for (int i = 0; i < 4; i++) { f.TapKey(Key.Down); f.Host.Step(20); }
        // Four steps down from the options button must land on Info; adding or reordering buttons
        // in the column changes this count.
        Assert.Equal("Info", EventSystem.Current!.CurrentSelected?.Name);
        f.TapKey(Key.Enter);
        Assert.True(v.InfoPanel!.ActiveSelf);
        // Places the selection on the statistics button directly, so that Enter has a known
        // target.
        EventSystem.Current.SetSelected(v.StatsButton!.GameObject);
        f.TapKey(Key.Enter);
        Assert.True(v.StatsPageContents!.ActiveSelf);
        // Each Escape closes just the topmost level, so three presses are needed to get from the
        // statistics back to the map.
        f.TapKey(Key.Escape);                       // back to the information page
        Assert.True(v.InfoPageContents!.ActiveSelf);
        f.TapKey(Key.Escape);                       // the panel closes
        Assert.False(v.InfoPanel.ActiveSelf);
        f.TapKey(Key.Escape);                       // then the drop-down
        Assert.False(v.ShowingOptions);
    }
}
