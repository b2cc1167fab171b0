using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The options, the statistics page in Russian and in Japanese, and the lobby, in a real window.</summary>
public class UIOptionsWindowTests
{
    /// <summary>Once the course list is up and built, runs each step at its frame after that, in order.</summary>
    private sealed class Driver : Behaviour
    {
        public List<(int Frame, Action<MapSelectorView> Act)> Steps = new();
        private int _ready = -1, _next;

        protected internal override void Update()
        {
            var v = MapSelectorView.Current;
            if (v == null || GameUI.Instance?.IsWaitingForSceneLoad == true) return;
            if (_ready < 0) _ready = Time.FrameCount;
            while (_next < Steps.Count && Time.FrameCount - _ready >= Steps[_next].Frame) Steps[_next++].Act(v);
        }
    }

    private static (Texture Shot, MapSelectorView? View) Run(string name, int frames, params (int, Action<MapSelectorView>)[] steps)
    {
        // GOLF_TEST_SHOTS names a folder to keep the pictures in, for looking at them.
        var keep = Environment.GetEnvironmentVariable("GOLF_TEST_SHOTS");
        string? kept = string.IsNullOrEmpty(keep) ? null : Path.Combine(keep, name);
        if (kept != null && Directory.Exists(kept)) Directory.Delete(kept, true);   // no preferences from a run before
        using var dir = new WindowTestFolder("golf-options-window", kept);
        var options = dir.Options(frames, 1280, 720, Path.Combine(dir.Root, name + ".png"));
        options.Scene = "CourseSelector";
        MapSelectorView? seen = null;
        var host = new WindowHost();
        Assert.Equal(0, host.Run(options, o =>
        {
            GolfGame.Boot(o);
            var d = WindowBoot.Keep<Driver>("TestDriver");
            d.Steps.AddRange(steps);
            d.Steps.Add((steps.Max(s => s.Item1), v => seen = v));
        }));
        var shot = host.Renderer?.Screenshot();
        Assert.NotNull(shot);
        return (shot!, seen);
    }

    // x, y in pixels from the top-left, as the saved picture shows them.
    private static Color32 At(Texture shot, int x, int y) => shot.GetPixel(x, y);

    private static int Count(Texture shot, int x0, int y0, int x1, int y1, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (test(At(shot, x, y))) n++;
        return n;
    }

    [FoundationWindowFact]
    public void The_options_drop_down_opens_under_its_button_over_the_map()
    {
        var (shot, _) = Run("options", 200, (20, v => v.OnToggleOptions()));
        // The dark column under the options button, top right; the sky elsewhere on that side stays light.
        static bool Dark(Color32 p) => p.R < 60 && p.G < 70 && p.B < 90;
        Assert.True(Count(shot, 1280 - 250, 110, 1280 - 30, 400, Dark) > 3000, "no drop-down under the button");
        // Its icons are drawn in white on it.
        static bool White(Color32 p) => p.R > 220 && p.G > 220 && p.B > 220;
        Assert.True(Count(shot, 1280 - 250, 110, 1280 - 30, 400, White) > 150, "no icons on the drop-down");
    }

    [Engine.Tests.WindowTheory]
    [InlineData("Russian")]
    [InlineData("Japanese")]
    public void The_statistics_page_draws_every_glyph_of_its_language(string language)
    {
        var (shot, v) = Run("stats-" + language, 160,
            (10, view =>
            {
                int slot = Enumerable.Range(0, 10).First(k => view.LanguageInSlot(k) == language);
                view.OnOtherLanguage(slot);
                view.OnShowInfo();
                view.OnShowStats();
            }));
        Assert.NotNull(v);
        var texts = v!.StatRows.SelectMany(r => new[] { r.StatName!.Value, r.StatValue!.Value }).ToList();
        Assert.Equal(6, v.StatRows.Count);
        Assert.Equal(Localization.Get("LOC_Stats_NumShots"), texts[0]);
        // Every character has a glyph in the interface fonts: no empty boxes.
        var missing = texts.SelectMany(t => t.EnumerateRunes()).Where(r => r.Value > ' ' && !FontSet.Default.Has(r.Value)).Select(r => r.ToString()).Distinct().ToList();
        Assert.Empty(missing);
        // The names are drawn: dark ink on the light panel, row after row.
        static bool Ink(Color32 p) => p.R < 90 && p.G < 110 && p.B < 120;
        var nameCol = v.StatRows[0].StatName!.RectTransform.ScreenRect;
        int x0 = (int)nameCol.X, x1 = (int)(nameCol.X + nameCol.Width);
        foreach (var row in v.StatRows)
        {
            var r = row.StatName!.RectTransform.ScreenRect;
            int top = 720 - (int)(r.Y + r.Height), bottom = 720 - (int)r.Y;
            Assert.True(Count(shot, x0, top, x1, bottom, Ink) > 30, $"row '{row.StatName.Value}' not drawn in {x0}..{x1} x {top}..{bottom}: {string.Join(" ", Enumerable.Range(0, 12).Select(i => At(shot, x0 + 4 * i, (top + bottom) / 2)).Select(p => $"{p.R},{p.G},{p.B}"))}");
        }
    }

    [FoundationWindowFact]
    public void The_lobby_shows_its_choices_over_the_dimmed_map()
    {
        var (shot, v) = Run("lobby", 160, (10, view => view.OnMultiplayerPressed()));
        Assert.NotNull(v);
        Assert.True(v!.LobbyShown);
        var pass = v.PlayOfflineButton!.GetComponent<RectTransform>()!.ScreenRect;
        int cx = (int)(pass.X + pass.Width / 2), cy = 720 - (int)(pass.Y + pass.Height / 2);
        // The pass-and-play button is the game's blue; the map behind the lobby is dimmed.
        var b = At(shot, cx - (int)pass.Width / 2 + 20, cy);
        Assert.True(b.B > 150 && b.R < 120, $"button colour {b.R},{b.G},{b.B}");
        var sky = At(shot, 640, 700);
        Assert.True(sky.R + sky.G + sky.B < 400, $"map not dimmed: {sky.R},{sky.G},{sky.B}");
    }
}
