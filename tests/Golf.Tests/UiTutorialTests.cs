/*
 * Checks which of three wordings a tutorial box shows: the touch text, the pad text, or the pad
 * text's keyboard variant, found under the same key with a suffix. Boot starts a host with the
 * game's content and an InputStep that feeds simulated input into InputHelper every frame. Boxes
 * are built directly on a canvas of their own, without the interface root. Keyboard play counts as
 * pad mode in InputHelper, and a second flag, LastPadInputFromKeyboard, tells the two apart. The
 * last test needs no box and compares the localized texts themselves.
 */
using Engine;
using Engine.Tests;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The tutorial boxes' wording against the input that was last used.</summary>
public class UiTutorialTests
{
    /// <summary>
    /// The low order runs this ahead of behaviours with a higher one, so a box updating in the same
    /// frame already sees the new input mode. That is why a single step after a tap is enough
    /// below.
    /// </summary>
    [ExecutionOrder(-1000)]
    private sealed class InputStep : Behaviour
    {
        protected internal override void Update() => InputHelper.Update();
    }

    /// <summary>
    /// InputHelper and the language are static, so both are set here: the last test leaves the
    /// language on whichever came last in the list.
    /// </summary>
    private static (HeadlessHost host, GameData data) Boot()
    {
        InputHelper.Reset();
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = TestHost.RepoContent, FixedDeltaTime = 1f / 60f });
        host.Boot(_ =>
        {
            GolfGame.RegisterContent();
            new GameObject("input").AddComponent<InputStep>();
        });
        Localization.CurrentLanguage = "English";
        var data = Resources.Load<GameData>("data/GameData");
        Assert.NotNull(data);
        return (host, data!);
    }

    private static TutorialUI NewBox() => GameUIBuilder.BuildTutorialBox(UiFactory.Canvas("Canvas").GetComponent<RectTransform>()!, "Box");

    private static string Shown(TutorialUI box) => box.Text!.Value;

    public static TheoryData<TutorialData.TutorialType> Types() => new()
    {
        TutorialData.TutorialType.CameraLookVert, TutorialData.TutorialType.CameraLookFlag,
        TutorialData.TutorialType.AimBall, TutorialData.TutorialType.ShootBall, TutorialData.TutorialType.CancelShot,
    };

    /// <summary>
    /// The box is shown once and stays open, so its wording has to follow the input while it is on
    /// screen. A tutorial without ControllerText keeps its plain Text in all modes, which is what
    /// the hasPadText branches expect.
    /// </summary>
    [Theory]
    [MemberData(nameof(Types))]
    public void A_box_names_the_keys_after_key_input_the_pad_after_pad_input_and_gestures_after_a_click(TutorialData.TutorialType type)
    {
        var (host, data) = Boot();
        var tut = data.GetTutorial(type)!;
        var box = NewBox();
        box.ShowTutorial(tut);
        bool hasPadText = tut.ControllerText.Length > 0;
        string Loc(string key) => Localization.Get(key);

        // A held arrow, then its axis easing back to rest after the key is let go: still the keys' wording.
        host.Input.Press(Key.Right);
        // The steps on both sides of the release let the axis rise and fall back; the leftover
        // movement must not be taken for a real pad.
        host.Step(3);
        host.Input.Release(Key.Right);
        host.Step(3);
        Assert.True(InputHelper.IsUsingGamepad && InputHelper.LastPadInputFromKeyboard);
        Assert.Equal(hasPadText ? Loc(tut.ControllerText + "_Keys") : Loc(tut.Text!), Shown(box));

        int pad = host.Input.ConnectPad("Real Pad");
        host.Input.PadTap(pad, PadButton.A);
        host.Step();
        Assert.True(InputHelper.IsUsingGamepad && !InputHelper.LastPadInputFromKeyboard);
        Assert.Equal(hasPadText ? Loc(tut.ControllerText) : Loc(tut.Text!), Shown(box));

        // Back on the keys with the pad still plugged in: the keys' wording again.
        host.Input.Tap(Key.Enter);
        host.Step();
        Assert.True(InputHelper.LastPadInputFromKeyboard);

        host.Input.Click(100, 100);
        host.Step();
        // A click leaves pad mode altogether, so the plain Text returns even where a pad text
        // exists.
        Assert.False(InputHelper.IsUsingGamepad);
        Assert.Equal(Loc(tut.Text!), Shown(box));
    }

    [Fact]
    public void A_pad_text_without_a_keyboard_wording_is_shown_to_keyboard_players_too()
    {
        var (host, _) = Boot();
        // No LOC_Only_Pad_Keys line is given, so the keyboard lookup finds nothing. The box must
        // then fall back to the pad text and not to the touch text.
        Localization.LoadText("Key,English\nLOC_Only_Pad,Press A.\nLOC_Touch,Tap.\n");
        var box = NewBox();
        box.ShowTutorial(new TutorialData { Text = "LOC_Touch", ControllerText = "LOC_Only_Pad" });
        host.Input.Tap(Key.Enter);
        host.Step();
        Assert.True(InputHelper.LastPadInputFromKeyboard);
        Assert.Equal("Press A.", Shown(box));
    }

    [Fact]
    public void Every_pad_text_has_a_keyboard_wording_and_each_names_only_its_own_controls_in_every_language()
    {
        var (_, data) = Boot();
        // The spaces make these match a button name standing alone, not an A or B inside a word.
        string[] padWords = { "stick", " A ", " A.", " B ", " B." };
        // One list serves all languages, and a keyboard text needs to contain just one of these
        // words.
        string[] keyWords = { "Enter", "Entrée", "Intro", "Invio", "arrow", "flèche", "Pfeiltaste", "flecha", "frecc", "seta", "стрелк", "方向键", "矢印キー", "Down", "bas" };
        foreach (var lang in Localization.Languages)
        {
            Localization.CurrentLanguage = lang;
            foreach (var tut in data.Tutorials!)
            {
                // Tutorials without a pad text have no keyboard variant to check.
                if (tut == null || tut.ControllerText.Length == 0) continue;
                string keysKey = tut.ControllerText + InputHelper.KeysSuffix;
                Assert.True(Localization.HasKey(keysKey), $"{keysKey} is missing");
                // The space put in front lets " A " also match at the very start: "A to shoot"
                // becomes " A to shoot".
                string keys = " " + Localization.Get(keysKey), pad = " " + Localization.Get(tut.ControllerText);
                Assert.DoesNotContain(padWords, w => keys.Contains(w, StringComparison.Ordinal));
                Assert.Contains(keyWords, w => keys.Contains(w, StringComparison.Ordinal));
                // "Down" and "bas" are left out here, so a pad text may use them for a direction.
                // The German and Japanese entries are shorter stems and match more words.
                // Comparison is ordinal, so case counts.
                Assert.DoesNotContain(new[] { "Enter", "Entrée", "Intro", "Invio", "arrow", "flèche", "Pfeil", "flecha", "frecc", "seta", "стрелк", "方向键", "矢印" }, w => pad.Contains(w, StringComparison.Ordinal));
            }
            // The cancel box describes the releases that really cancel, not a drag back onto the ball.
            var cancel = Localization.Get(data.GetTutorial(TutorialData.TutorialType.CancelShot)!.Text!);
            // French is searched for its own phrase, the other languages for the English one.
            Assert.DoesNotContain(lang == "French" ? "sur la balle" : "onto the ball", cancel);
        }
    }
}
