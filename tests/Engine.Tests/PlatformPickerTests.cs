/*
 * Runs the opponent picker against a real service embedded in the test process, with its database
 * in a temporary folder. Known signs the other players in so that the service has them on record,
 * then signs in Ann, whose client opens the picker. Replies come back through the main thread's
 * queue, so waiting for one means running host frames. A choice closes the picker in the frame of
 * the press, and the callback gets its answer one frame later, which is why tests step once more
 * before reading it.
 */
using Engine.Platform;
using Xunit;

namespace Engine.Tests;

/// <summary>The service's opponent picker, driven by mouse alone and keyboard alone, in wide and tall windows.</summary>
public class PlatformPickerTests
{
    /// <summary>Ann's host on an embedded service that already knows the named other players.</summary>
    private sealed class Known : IDisposable
    {
        /// <summary>
        /// Holds the preferences, the database and a folder for each player, so that tests share no
        /// state and one delete removes it all.
        /// </summary>
        private readonly string _dir = Directory.CreateTempSubdirectory("golf-picker").FullName;
        private readonly List<ServiceClient> _clients = new();
        public readonly HeadlessHost Host;
        public readonly ServiceClient Ann;

        /// <summary>
        /// The clients share one store, so each player signed in here becomes known to Ann's
        /// client. The order matters: the host must run before a sign-in can complete, and Ann
        /// comes last so that the others are already on record.
        /// </summary>
        public Known(IEnumerable<string> others, int width = 1280, int height = 720)
        {
            Host = TestHost.Boot(prefsDir: _dir, fixedDt: 0.05f);
            Engine.Screen.SetResolution(width, height);
            var store = EmbeddedTransport.OpenStore(Path.Combine(_dir, "service.db"));
            ServiceClient Client(string name)
            {
                var c = new ServiceClient(new EmbeddedTransport(new ServiceApi(store)), new ServiceIdentity(name, "pc", Path.Combine(_dir, name)), MainThread.Post, null, TimeSpan.Zero);
                _clients.Add(c);
                bool done = false;
                c.SignIn(_ => done = true);
                Assert.True(Frames(() => done));
                return c;
            }
            foreach (var o in others) Client(o);
            Ann = Client("ann");
        }

        /// <summary>
        /// Steps the host until the condition holds, for at most 3000 frames. The sleep gives
        /// background work real time to finish; without it the simulated frames could run out
        /// before a reply arrives.
        /// </summary>
        public bool Frames(Func<bool> until) => Host.RunUntil(() => { Thread.Sleep(1); return until(); }, 3000);

        /// <summary>Opens the picker and waits for the list; the answer lands in the returned box.</summary>
        public List<OpponentChoice> Open(IGameService? service = null)
        {
            // A list and not a single value, so that a test can tell no answer, one answer and a
            // repeated answer apart.
            var answers = new List<OpponentChoice>();
            Assert.True(OpponentPicker.Open(service ?? Ann, true, answers.Add));
            Assert.True(PlatformOverlays.Modal);
            // Any other status ends the wait, including the one for a service that did not answer,
            // so this works for the offline case too.
            Assert.True(Frames(() => OpponentPicker.Status != "Loading..."));
            return answers;
        }

        public void Dispose()
        {
            // The host stops before the clients it served are disposed. The connection pools are
            // cleared next, because a pooled connection keeps the database file open and that can
            // block the delete. A folder that still cannot be removed is left behind and does not
            // fail the test.
            Host.Shutdown();
            foreach (var c in _clients) c.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(_dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Clicks the middle of a row and runs the frame that handles it. The row must be on screen:
    /// Single throws if the label is scrolled out of view or appears twice. The answer needs one
    /// more step.
    /// </summary>
    private static void ClickOn(Known k, string label)
    {
        var at = OpponentPicker.VisibleChoices().Single(c => c.Label == label).Screen;
        k.Host.Input.Click(at.X + at.Width / 2, at.Y + at.Height / 2);
        k.Host.Step();
    }

    [Theory]
    [InlineData("mouse", "carol", OpponentChoiceKind.Player)]
    [InlineData("mouse", "Automatic match", OpponentChoiceKind.Automatic)]
    [InlineData("mouse", "Cancel", OpponentChoiceKind.Cancelled)]
    [InlineData("keyboard", "carol", OpponentChoiceKind.Player)]
    [InlineData("keyboard", "Automatic match", OpponentChoiceKind.Automatic)]
    [InlineData("keyboard", "Cancel", OpponentChoiceKind.Cancelled)]
    public void A_pick_answers_once_on_a_later_frame_and_closes_the_screen(string how, string label, OpponentChoiceKind kind)
    {
        // Signed in as carol, then bob, yet expected as bob, carol, so the list is checked to be
        // sorted and not in sign-in order.
        using var k = new Known(new[] { "carol", "bob" });
        var answers = k.Open();
        // Everyone the service knows but the local player, between the automatic match and cancel.
        Assert.Equal(new[] { "bob", "carol" }, OpponentPicker.Players);
        Assert.Equal(new[] { "Automatic match", "bob", "carol", "Cancel" }, OpponentPicker.VisibleChoices().Select(c => c.Label));
        Assert.Equal("Automatic match", OpponentPicker.SelectedLabel);
        if (how == "mouse") ClickOn(k, label);
        else if (label == "Cancel") { k.Host.Input.Tap(Key.Escape); k.Host.Step(); }
        else
        {
            // Starts on "Automatic match", so that label needs no press and "carol" needs two. The
            // step after each tap lets the selection move before it is read again.
            while (OpponentPicker.SelectedLabel != label) { k.Host.Input.Tap(Key.Down); k.Host.Step(); }
            k.Host.Input.Tap(Key.Enter);
            k.Host.Step();
        }
        Assert.False(OpponentPicker.IsOpen);
        Assert.Empty(answers);              // not inside the frame of the press
        k.Host.Step();
        var answer = Assert.Single(answers);
        Assert.Equal(kind, answer.Kind);
        Assert.Equal(kind == OpponentChoiceKind.Player ? "carol" : null, answer.Player);
        Assert.False(PlatformOverlays.Modal);
        // Extra frames, to catch a callback that would fire a second time.
        k.Host.Step(5);
        Assert.Single(answers);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_long_list_fits_the_window_and_scrolls_to_the_player_chosen(int width, int height)
    {
        // Two digits keep alphabetical order equal to numerical order; otherwise "player10" would
        // come before "player2".
        var names = Enumerable.Range(1, 25).Select(i => $"player{i:00}").ToList();
        using var k = new Known(names, width, height);
        var answers = k.Open();
        Assert.Equal(25, OpponentPicker.Players.Count);
        var shown = OpponentPicker.VisibleChoices();
        Assert.Contains(shown, c => c.Label == "Automatic match");
        Assert.Contains(shown, c => c.Label == "Cancel");
        // There are 27 rows in all, 25 players and the two fixed ones, so at most 26 visible means
        // that part of the list really is scrolled out of view.
        Assert.InRange(shown.Count, 5, 26);
        foreach (var (label, r) in shown)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{label} at {r} is off the {width}x{height} window");

        // The wheel brings the last names into view; the keyboard follows its highlight down the list.
        for (int i = 0; i < 30; i++) { k.Host.Input.Scroll(-1); k.Host.Step(); }
        Assert.Contains(OpponentPicker.VisibleChoices(), c => c.Label == "player25");
        // Scrolling left the selection on the automatic row, which is why the first Up wraps round
        // to cancel.
        k.Host.Input.Tap(Key.Up);          // from the automatic row up round to cancel
        k.Host.Step();
        k.Host.Input.Tap(Key.Up);          // the last player
        k.Host.Step();
        Assert.Equal("player25", OpponentPicker.SelectedLabel);
        // 24 presses lead from player25 to player01. The view must follow the selection back up,
        // which also puts player02 on screen for the click below.
        for (int i = 0; i < 24; i++) { k.Host.Input.Tap(Key.Up); k.Host.Step(); }
        Assert.Equal("player01", OpponentPicker.SelectedLabel);
        Assert.Contains(OpponentPicker.VisibleChoices(), c => c.Label == "player01");
        ClickOn(k, "player02");
        k.Host.Step();
        Assert.Equal("player02", Assert.Single(answers).Player);
    }

    [Fact]
    public void Without_an_answer_from_the_service_it_still_offers_the_automatic_match_and_cancel()
    {
        using var k = new Known(Array.Empty<string>());
        // Created outside Known's own list of clients, so the test has to dispose it itself once
        // the picker has answered.
        var offline = new ServiceClient(new OfflineTransport(), new ServiceIdentity("ann", "pc", Path.GetTempPath()), MainThread.Post, null, TimeSpan.Zero);
        var answers = k.Open(offline);
        Assert.StartsWith("The service did not answer", OpponentPicker.Status);
        Assert.Equal(new[] { "Automatic match", "Cancel" }, OpponentPicker.VisibleChoices().Select(c => c.Label));
        // A second open while it is up is refused, and the one open answers once.
        Assert.False(OpponentPicker.Open(offline, true, answers.Add));
        // The refused open passed the same list, so the single answer checked below also shows
        // that its callback was not kept.
        ClickOn(k, "Automatic match");
        k.Host.Step();
        Assert.Equal(OpponentChoiceKind.Automatic, Assert.Single(answers).Kind);
        offline.Dispose();

        // A service that knows nobody else says so.
        var none = k.Open();
        Assert.Equal("No other players yet.", OpponentPicker.Status);
        k.Host.Input.Tap(Key.Escape);
        // One step for the key press and one for the answer that follows it.
        k.Host.Step(2);
        Assert.Equal(OpponentChoiceKind.Cancelled, Assert.Single(none).Kind);
    }
}
