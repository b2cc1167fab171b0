/*
 * Runs the real game window on the course map for 90 frames and then measures the lobby entries
 * left on screen. LobbyDriver, created in the boot callback, does the set-up from inside the frame
 * loop: it fills the MenuServices hooks first, then opens the lobby and raises the connection
 * event that loads the list. The test reads the driver's Failure and the view's entries only after
 * Run has returned.
 */
using Engine;
using Engine.Tests;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The match lobby's list in a real window, small, wide and tall: each entry's texts keep apart.</summary>
public class UILobbyWindowTests
{
    // Opens the lobby once the course map is up, with a signed-in player and two listed matches.
    private sealed class LobbyDriver : Behaviour
    {
        /// <summary>
        /// Carries a problem out of the frame loop, where the test asserts that it is still empty.
        /// </summary>
        public string Failure = "";
        private int _frames;

        protected internal override void Update()
        {
            // Acts once, on the 30th update; the 60 frames left in the run give the list time to
            // load and be laid out.
            if (++_frames != 30) return;
            var v = MapSelectorView.Current;
            if (v == null) { Failure = "no course map"; return; }
            var lost = Match(myTurn: false);
            var open = Match(myTurn: true);
            var list = new List<MatchData> { lost, open };
            MenuServices.IsConnected = () => true;
            MenuServices.Matches = () => list;
            MenuServices.LoadMatches = MenuServices.RaiseMatchesLoaded;
            // Naming no match keeps the lobby open, since a named one would be played as soon as
            // the list loads.
            MenuServices.MatchIdToAutoPlay = () => null;
            MenuServices.IsEnded = m => ReferenceEquals(m, lost);
            MenuServices.CompetitorQuit = _ => false;
            // One name fits easily and one has to shrink, so both cases are measured.
            MenuServices.CompetitorName = m => ReferenceEquals(m, lost) ? "ann" : "Maximiliana Featherstonehaugh";
            v.OnMultiplayerPressed();
            MenuServices.RaiseConnectionStatus();
        }

        /// <summary>
        /// The opponent takes 3 strokes a hole to our 4: over nine holes that is a loss by 36 to
        /// 27, over three a match still open on hole 4. The turn flag is set after InitFromData so
        /// that this value stands.
        /// </summary>
        private static MatchData Match(bool myTurn)
        {
            var m = new MatchData { Course = 0, LastTurnTime = Clocks.Wall.UtcNow.AddHours(-3) };
            m.PlayerData[0] = new MatchData.MatchPlayerData();
            m.PlayerData[1] = new MatchData.MatchPlayerData();
            int holes = myTurn ? 3 : 9;
            for (int i = 0; i < holes; i++) { m.PlayerData[0]!.Turns[i].Score = 4; m.PlayerData[1]!.Turns[i].Score = 3; }
            m.InitFromData(FakeMatch.TwoPlayers(myTurn));
            m.IsLocalPlayerTurn = myTurn;
            return m;
        }
    }

    [WindowTheory]
    [InlineData(480, 270)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Each_entry_keeps_the_name_the_state_and_the_time_apart(int w, int h)
    {
        using var dir = new WindowTestFolder("golf-lobby-window", keepIn: Environment.GetEnvironmentVariable("GOLF_KEEP_PICTURES"));
        var options = dir.Options(90, w, h, Path.Combine(dir.Root, $"lobby-{w}x{h}.png"));
        options.Scene = "CourseSelector";
        LobbyDriver? driver = null;
        var host = new WindowHost();
        Assert.Equal(0, host.Run(options, o => { GolfGame.Boot(o); driver = WindowBoot.Keep<LobbyDriver>("LobbyDriver"); }));
        Assert.Equal("", driver!.Failure);
        var entries = MapSelectorView.Current?.MatchEntries;
        Assert.NotNull(entries);
        // Without this count an empty list would pass the loop below unchecked.
        Assert.Equal(2, entries!.Count);
        foreach (var e in entries)
        {
            var texts = new[] { e.PlayerLabel!, e.HolesLabel!, e.TimeSince! };
            var entry = e.GetComponent<RectTransform>()!.ScreenRect;
            for (int i = 0; i < texts.Length; i++)
            {
                var t = texts[i];
                // Size is in the label's own units and is compared with text widths; ScreenRect is
                // in screen units and is compared with other rectangles.
                var box = t.RectTransform.Size;
                var rect = t.RectTransform.ScreenRect;
                // One line, as wide and as high as its box at most, inside the entry and clear of the others.
                Assert.True(t.LineCount == 1 && t.PreferredHeight <= box.Y + 0.5f && t.PreferredWidth * t.UsedSize / t.FontSize <= box.X + 0.5f,
                    $"'{t.Value}' takes {t.LineCount} lines, {t.PreferredWidth * t.UsedSize / t.FontSize}x{t.PreferredHeight} in a {box} box");
                Assert.True(rect.X >= entry.X - 0.5f && rect.XMax <= entry.XMax + 0.5f && rect.Y >= entry.Y - 0.5f && rect.YMax <= entry.YMax + 0.5f,
                    $"'{t.Value}' at {rect} leaves its entry {entry}");
                for (int j = i + 1; j < texts.Length; j++)
                {
                    var o = texts[j].RectTransform.ScreenRect;
                    // Two rectangles are apart when a gap on either axis separates them, so texts
                    // may share a row or a column but not both.
                    bool apart = rect.XMax <= o.X + 0.5f || o.XMax <= rect.X + 0.5f || rect.YMax <= o.Y + 0.5f || o.YMax <= rect.Y + 0.5f;
                    Assert.True(apart, $"'{t.Value}' at {rect} runs into '{texts[j].Value}' at {o}");
                }
            }
        }
    }
}
