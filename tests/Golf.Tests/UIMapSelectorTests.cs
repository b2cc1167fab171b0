/*
 * Checks the course map at two levels: pager dots, lock rule and time captions on their own, then
 * labels, course panel, mode starts and input on a live scene from MapFixture. The fixture gives
 * the view, the camera whose rest points line up with the labels, the game data and the host that
 * is stepped. Tests change the game data or press something, then let the view redraw, by showing
 * the panel or label again or by stepping the host, before they read it. GameScene, Localization
 * and Scenes are static, so flags, language and the active scene are shared with the game code
 * under test.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The course-selection screen: pager, locks, labels, the course panel, mode starts and the keyboard path.</summary>
public class UIMapSelectorTests
{
    /// <summary>
    /// Builds a pager on a bare canvas, without the map scene. Dots are numbered from 0 in the
    /// order they are added, and they get no press action.
    /// </summary>
    private static DotMenuUI Pager(int dots)
    {
        DataFixture.Boot();
        var canvas = UiFactory.Canvas("Canvas");
        var rt = UiFactory.Element("Dots", canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(600, 30));
        var pager = rt.GameObject.AddComponent<DotMenuUI>();
        pager.DotTemplate = MapSelectorBuilder.Dot;
        for (int i = 0; i < dots; i++) pager.AddButton(null);
        return pager;
    }

    /// <summary>
    /// Positions count from 0 and the dots that stay keep their old Index: nine dots lose 2, 4, 6
    /// and 8 and leave 0, 1, 3, 5 and 7. With eleven, 9 and 10 stay as well, and eight dots are
    /// left alone.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(9, new[] { 0, 1, 3, 5, 7 })]
    [InlineData(11, new[] { 0, 1, 3, 5, 7, 9, 10 })]
    public void From_nine_dots_the_pager_drops_positions_eight_six_four_and_two(int count, int[] kept)
    {
        var pager = Pager(count);
        pager.RemoveUnneededDots();
        Assert.Equal(kept, pager.Buttons.Select(b => b.Index));
        // A dropped dot must leave the hierarchy too, not just the Buttons list, or it would still
        // be drawn.
        Assert.Equal(kept.Length, pager.GetComponent<RectTransform>()!.Transform.ChildCount);
    }

    /// <summary>
    /// Works on the dots left from nine, which are 0, 1, 3, 5 and 7, so index 2 has no dot of its
    /// own and goes to 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]   // nothing near: the first dot
    [InlineData(2, 3)]    // a removed dot's rest point lights the next dot left
    [InlineData(7, 7)]
    [InlineData(12, -1)]  // above every index: none lit
    public void The_pager_lights_the_first_dot_at_or_after_the_index(int index, int lit)
    {
        var pager = Pager(9);
        pager.RemoveUnneededDots();
        // Setting an unchanged index does nothing, so the pager is first moved to a far one; the
        // next call is then sure to be a real change.
        pager.SetSelectedIndex(99);
        pager.SetSelectedIndex(index);
        Assert.Equal(lit, pager.Buttons.FirstOrDefault(b => b.IsSelected)?.Index ?? -1);
        Assert.Equal(lit == -1 ? 0 : 1, pager.Buttons.Count(b => b.IsSelected));
    }

    [Fact]
    public void Setting_the_same_index_again_leaves_restyled_dots_alone_and_a_press_asks_for_its_rest_point()
    {
        var pager = Pager(3);
        pager.SetSelectedIndex(1);
        // Lights a second dot by hand. If the repeated index were applied again, this dot would be
        // switched off, so its staying lit shows that the call returned early.
        pager.Buttons[2].SetSelected(true);
        pager.SetSelectedIndex(1);
        Assert.True(pager.Buttons[2].IsSelected);

        int asked = -1;
        pager.Buttons[2].Init(i => asked = i, 2);
        // Submit goes through the current event system, which this bare canvas lacks until one is
        // added.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        EventSystem.Current!.Submit(pager.Buttons[2].GameObject);
        Assert.Equal(2, asked);
    }

    /// <summary>
    /// The stars are earned on the first course and the requirement sits on the second, so the lock
    /// depends on the total over the game data.
    /// </summary>
    [Theory]
    [InlineData(5, 6, false, true)]
    [InlineData(6, 6, false, false)]  // exactly the stars required: open
    [InlineData(0, 6, true, false)]   // the unlock-all cheat opens every course
    [InlineData(0, 0, false, false)]
    public void A_course_is_locked_below_its_required_stars_unless_unlocked_by_the_cheat(int stars, int required, bool cheat, bool locked)
    {
        DataFixture.Boot();
        // Three stars per hole under par; the last hole makes up any remainder with two stars at par.
        var holes = new List<HoleData?>();
        // Each hole has par 4 and takes up to three stars off the rest: 5 stars give one hole
        // played in 3 strokes (three stars) and one in 4 (two stars). A single star left over is a
        // hole played in 6.
        for (int s = stars; s > 0; s -= Math.Min(3, s)) holes.Add(DataFixture.Hole(4, Math.Min(3, s) == 3 ? 3 : Math.Min(3, s) == 2 ? 4 : 6));
        var data = new GameData { HasUnlockedAllByCheat = cheat, Courses = new CourseData?[] { new() { Holes = holes.ToArray() }, new() { StarsRequired = required } } };
        DataFixture.Install(data);
        // Confirms that the holes built above are worth the stars the row asks for, before the
        // lock is judged on them.
        Assert.Equal(stars, data.GetNumStars());
        Assert.Equal(locked, CourseUI3D.IsLocked(data.Courses[1]!));
    }

    [Fact]
    public void Course_labels_show_names_badges_with_the_stars_needed_and_coming_soon_lines_across_a_language_change()
    {
        using var m = new MapFixture();
        var labels = m.View.CourseLabels;
        // Camera rest points, labels and dots go together one to one; an extra or missing label
        // would shift the ones after it.
        Assert.Equal(m.Camera.RestPoints.Count, labels.Count);
        Assert.Equal(labels.Count, m.View.DotMenu!.Buttons.Count);
        Assert.Equal(Localization.Get(m.Data.Courses[0]!.Name!), labels[0].NameText!.Value);
        Assert.False(labels[0].LockedGroup!.ActiveSelf);
        var locked = labels.First(l => l.Course!.StarsRequired > 0);
        Assert.True(locked.LockedGroup!.ActiveSelf);
        Assert.Equal(locked.Course!.StarsRequired.ToString(), locked.StarsNeededText!.Value);

        // A course without holes is a coming-soon label, and stays one in another language.
        var soon = MapSelectorBuilder.CourseLabel(m.View.CourseUIParent!.GetComponent<RectTransform>()!);
        var sel = new GameObject("Soon").AddComponent<SceneSelection>();
        sel.Course = new CourseData { Name = "LOC_Course_Meadow" };
        soon.InitCourse(sel);
        // The label is not set up again after this, so it has to follow the language change by
        // itself and still remember that it is a coming-soon label.
        Localization.CurrentLanguage = "French";
        Assert.Equal(Localization.Get("LOC_NewCourse"), soon.NameText!.Value);
        Assert.Equal(Localization.Get("LOC_ComingSoon"), soon.LocationText!.Value);
        Assert.False(soon.LockedGroup!.ActiveSelf);
        // The language is static, so it is put back for later tests.
        Localization.CurrentLanguage = "English";
    }

    [Fact]
    public void Hole_labels_show_par_best_score_and_stars_and_hide_an_unfound_secret()
    {
        using var m = new MapFixture("Course1");
        var holes = m.Data.Courses[0]!.Holes;
        Assert.Equal(holes.Length, m.View.HoleLabels.Count);
        Assert.False(m.View.InCourseSelector);
        // A hole without a score yet: the score line is hidden and the stars show the incomplete
        // sprite.
        var label = m.View.HoleLabels[1];
        Assert.Equal(Localization.Format("LOC_HolePar", ":" + holes[1]!.Par), label.ParText!.Value);
        Assert.False(label.ScoreText!.GameObject.ActiveSelf);
        Assert.All(label.Stars, s => Assert.Same(label.IncompleteStarSource, s.Sprite));
        // Top to bottom the lines stack inside the label without overlapping (screen y runs up).
        Rect R(Component c) => c.GetComponent<RectTransform>()!.CanvasRect;
        var rows = new[] { R(label), R(label.NameText!), R(label.ParText!), R(label.Stars[0]), R(label.ScoreText!) };
        // Row 0 is the label's own box, so the comparison starts with the par line against the
        // name. Each line's top may not rise above the bottom of the line before it.
        for (int i = 2; i < rows.Length; i++) Assert.True(rows[i].YMax <= rows[i - 1].YMin + 0.01f, $"row {i} {rows[i]} runs into {rows[i - 1]}");
        Assert.True(rows[1].YMax <= rows[0].YMax && rows[^1].YMin >= rows[0].YMin, "a line leaves the label");

        var hole = holes[1]!;
        // On a par 4 these are 3, 4, 6 and 7 strokes for three, two, one and no stars. An earned
        // star is recognised by its plain white tint.
        foreach (var (best, stars) in new[] { (hole.Par - 1, 3), (hole.Par, 2), (hole.Par + 2, 1), (hole.Par + 3, 0) })
        {
            hole.BestScore = best;
            label.InitHole(label.Selector);
            Assert.True(label.ScoreText.GameObject.ActiveSelf);
            Assert.Equal(stars, label.Stars.Count(s => s.Color == Color.White));
        }
        // The label keeps what it shows until InitHole runs again, so the flag alone would change
        // nothing on screen.
        hole.IsSecret = true;
        label.InitHole(label.Selector);
        Assert.Equal(Localization.Get("LOC_HoleUnknown"), label.NameText!.Value);
        Assert.False(label.ParText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Minutes are not padded and seconds take two digits, so 75 s reads 1:15 and 600 s reads
    /// 10:00. Zero means no time has been set and shows dashes.
    /// </summary>
    [Theory]
    [InlineData("Best time:", 0, "Best time: --:--")]
    [InlineData("Best time:", 75, "Best time: 1:15")]
    [InlineData("Best time:", 600, "Best time: 10:00")]
    // A translation holding braces is shown as written, not taken as a format pattern.
    [InlineData("Best {time}:", 75, "Best {time}: 1:15")]
    public void The_best_time_caption_is_the_caption_then_minutes_and_seconds(string caption, int seconds, string expected)
    {
        DataFixture.Boot();
        // Loads a table with just this key, so the caption comes from the row and not from the
        // game's own translations.
        Localization.LoadText("Key,English\nLOC_BestTime," + caption + "\n");
        Assert.Equal(expected, MapSelectorView.BestTimeCaption(seconds));
        Assert.Equal("3:20", MapSelectorView.MinutesSeconds(200));
    }

    [Fact]
    public void The_panel_locks_championship_and_timed_mode_until_every_non_secret_hole_has_a_score()
    {
        using var m = new MapFixture();
        var course = m.Data.Courses[0]!;
        var sel = m.Camera.RestPoints[0].Trans!.GetComponent<SceneSelection>();
        m.View.OnShowMapUI(sel, m.Camera);
        Assert.True(m.View.ChampionshipDisabled!.ActiveSelf);
        Assert.False(m.View.ChampionshipButton!.GameObject.ActiveSelf);
        Assert.False(m.View.TimedModeButton!.GameObject.ActiveSelf);
        Assert.Equal(course.Holes.Count(h => h != null && !h.IsSecret).ToString(), m.View.CourseInfoNumHolesText!.Value);
        Assert.Equal(course.GetCoursePar().ToString(), m.View.ChampionshipParText!.Value);

        // Par on every hole opens both modes, and a course total exactly at par is worth two of
        // the three stars.
        foreach (var h in course.Holes) h!.BestScore = h.Par;
        course.BestScore = course.GetCoursePar();
        // The panel works out its locks when it is shown, so it has to be shown again after each
        // change to the data.
        m.View.OnShowMapUI(sel, m.Camera);
        Assert.True(m.View.ChampionshipButton.GameObject.ActiveSelf);
        Assert.True(m.View.TimedModeButton.GameObject.ActiveSelf);
        Assert.Equal(MapSelectorView.MinutesSeconds(course.TargetTimeGold), m.View.TargetTimeGoldText!.Value);
        Assert.Equal("2/3", m.View.ChampionshipStarsText!.Value);
        m.Host.Step();
        Assert.Equal(1, m.View.FreePlayStarsText!.LineCount);   // "18/30" once broke over two lines

        // A course can rule out the championship whatever its scores; timed mode goes with it and
        // free play stays.
        course.CanPlayChampionship = false;
        m.View.OnShowMapUI(sel, m.Camera);
        Assert.False(m.View.ChampionshipButton.GameObject.ActiveSelf);
        Assert.False(m.View.TimedModeGroup!.ActiveSelf);
        Assert.True(m.View.FreePlayGroup!.ActiveSelf);
    }

    /// <summary>
    /// Each row holds the mode, the scene it leads to and the championship and timed flags expected
    /// afterwards. Free play opens the course's hole list, while the other two go straight to the
    /// first hole.
    /// </summary>
    public static IEnumerable<object[]> Modes => new[]
    {
        new object[] { "free", "Course1", false, false },
        new object[] { "champ", "Course1_Hole1", true, false },
        new object[] { "timed", "Course1_Hole1", false, true },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_sets_the_flags_and_loads_its_scene(string mode, string scene, bool champ, bool timed)
    {
        using var m = new MapFixture();
        var gs = GameScene.Instance!;
        // Left over from an earlier round: free play must clear them all.
        gs.InChampionshipMode = gs.InTimedMode = mode == "free";
        GameScene.InPassAndPlay = GameScene.InOnlineGame = false;
        // The statistics may already hold earlier attempts, so the counts are compared with these
        // starting values.
        int champAttempts = m.Data.Stats.NumChampAttempts, timedAttempts = m.Data.Stats.NumTimedAttempts;
        // The course in the middle of the map lies under this point, so the tap opens its panel,
        // which the mode handlers need.
        m.Tap(640f, 360f);
        m.Host.Step(30);
        Assert.True(m.View.CoursePanelOpen);
        if (mode == "free") m.View.OnFreePlay();
        else if (mode == "champ") m.View.OnChampionship();
        else m.View.OnTimedMode();
        Assert.True(m.Host.RunUntil(() => Scenes.ActiveSceneName == scene, 120), $"in {Scenes.ActiveSceneName}");
        Assert.Equal(champ, gs.InChampionshipMode);
        Assert.Equal(timed, gs.InTimedMode);
        Assert.False(GameScene.InPassAndPlay || GameScene.InOnlineGame);
        Assert.Equal(champAttempts + (champ ? 1 : 0), m.Data.Stats.NumChampAttempts);
        Assert.Equal(timedAttempts + (timed ? 1 : 0), m.Data.Stats.NumTimedAttempts);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_focused_course_label_keeps_its_lines_inside_the_box_and_hides_behind_the_panel_when_tall(int w, int h)
    {
        using var m = new MapFixture(width: w, height: h);
        m.OpenCentreCourse();
        var label = m.View.CourseLabels.Single(l => ReferenceEquals(l.Selector, m.Camera.CurrentSelector));
        // The camera must have finished moving to the course, or the boxes below would be measured
        // halfway through the move.
        Assert.Equal(1f, m.Camera.FocusLerp, 3);
        var box = label.bg!.GetComponent<RectTransform>()!.CanvasRect;
        // Without the inset the left-aligned lines started on the box's very edge.
        foreach (var line in new[] { label.NameText!, label.LocationText! })
        {
            var r = line.GetComponent<RectTransform>()!.CanvasRect;
            // Both lines are held to the same inset, at least 10 units so that they clear the edge
            // and at most 25.
            Assert.InRange(r.X - box.X, 10f, 25f);
            Assert.True(r.X + r.Width <= box.X + box.Width + 0.01f, $"{line.Value} runs out of its box");
        }
        // A tall window's panel covers where the label goes, and a corner of it used to show beside the panel.
        Assert.Equal(w > h ? 1f : 0f, label.Group!.Alpha, 3);
        foreach (var other in m.View.CourseLabels.Where(l => l != label)) Assert.Equal(1f, other.Group!.Alpha);
    }

    /// <summary>
    /// The last value is the banner's opacity while the panel is open: gone on the wide screen,
    /// untouched on the tall one.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(720, 1280, 1f)]
    public void The_course_choice_banner_gives_way_to_the_course_panel_on_a_wide_screen(int w, int h, float alphaOpen)
    {
        using var m = new MapFixture(width: w, height: h);
        // The banner asks for a course during a match set-up only, so a player count is chosen
        // first.
        m.View.OnOfflinePlayPressed();
        m.View.On2PlayersChosen();
        m.Host.Step(30);
        var banner = m.View.MPChooseCourse!.GetComponent<CanvasGroup>()!;
        Assert.True(m.View.MPChooseCourse.ActiveInHierarchy);
        Assert.Equal(1f, banner.Alpha);
        m.OpenCentreCourse(60);
        // Both hang from the top edge of a wide screen: the banner covered the panel's course name.
        Assert.Equal(alphaOpen, banner.Alpha, 3);
        // Closing the panel must bring the banner back, as the player still has to choose a
        // course.
        m.View.OnCancelMapUI();
        m.Host.Step(60);
        Assert.Equal(1f, banner.Alpha, 3);
    }

    [Fact]
    public void A_tap_on_a_button_presses_it_without_opening_the_course_behind_it()
    {
        using var m = new MapFixture();
        // The probe sits in the middle of the canvas, where a tap would otherwise open the course
        // behind it.
        var rt = UiFactory.Element("Probe", m.View.RootCanvas!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var button = GameUIBuilder.Button(rt, "Probe", 20);
        int presses = 0;
        button.OnClick += () => presses++;
        // One step takes the new button into the layout before the tap looks for what lies under
        // it.
        m.Host.Step();
        m.Tap(640f, 360f);
        Assert.Equal(1, presses);
        Assert.Null(m.Camera.CurrentSelector);
        Assert.False(m.Camera.WaitingForUIDismiss);
    }

    /// <summary>
    /// Follows the path by Enter, Right and Escape only, so each screen has to select something
    /// useful by itself when it opens.
    /// </summary>
    [Fact]
    public void Keyboard_alone_goes_from_the_title_screen_into_the_second_hole_of_the_first_course()
    {
        using var m = new MapFixture(fromTitle: true);
        m.TapKey(Key.Enter);
        // One press opens the panel and selects free play; it does not also press it.
        m.Host.Step(30);
        Assert.Equal("CourseSelector", Scenes.ActiveSceneName);
        Assert.True(m.View.CoursePanelOpen);
        Assert.Same(m.View.FreePlayButton!.GameObject, EventSystem.Current?.CurrentSelected);

        // The panel left free play selected, so this second press starts it and leads to the hole
        // list.
        m.TapKey(Key.Enter);
        m.Await("Course1");
        m.Host.Step(20);
        m.TapKey(Key.Right);
        // The arrow key starts a camera move; the closest rest point is read once it has come to
        // rest.
        m.Settle();
        Assert.Equal(1, m.Camera.ClosestRestDataIndex);
        m.TapKey(Key.Enter);
        Assert.True(m.Host.RunUntil(() => Scenes.ActiveSceneName == "Course1_Hole2", 120), $"in {Scenes.ActiveSceneName}");
        // The scene's name does not prove which hole the game holds as current, so the object
        // itself is compared.
        Assert.Same(m.Data.Courses[0]!.Holes[1], GameScene.CurrentHole);

        // Back from a hole list returns to the course map.
        Scenes.LoadSceneAsync("Course1");
        m.Await("Course1");
        Assert.Equal(1, m.Camera.ClosestRestDataIndex);   // the last hole played is in view
        m.TapKey(Key.Escape);
        m.Await("CourseSelector");
    }
}
