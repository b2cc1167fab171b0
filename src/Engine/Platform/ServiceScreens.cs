/*
 * Shows a game service's leaderboards and achievements as one read-only page at a time. Attach
 * hooks the service's show requests; each request replaces the open page at once and starts a load
 * whose callback fills that page later. Tick, run once a frame, first checks for a closing key or
 * click and otherwise draws what the page holds so far. The open page and a generation number are
 * shared state: opening, closing and resetting raise the number, so an answer meant for an earlier
 * page is dropped.
 */
using System.Globalization;
using System.Numerics;
using Engine.Platform;

namespace Engine;

/// <summary>
/// The game service's own screens, drawn with the overlay above everything and modal while open: one leaderboard's
/// top ten, every leaderboard with its leaders, and the player's achievements. They open when the game asks the
/// service to show them and fill in as the answers come. Mouse: click Close. Keyboard: Escape, Enter or Space closes.
/// </summary>
public static class ServiceScreens
{
    private sealed class Page
    {
        public required string Title;
        public readonly List<string> Lines = new();
        /// <summary>
        /// While this is non-empty Tick draws it instead of Lines, so a loader must clear it for
        /// its rows to appear.
        /// </summary>
        public string Status = "Loading...";
    }

    private static Page? _page;
    /// <summary>
    /// Raised whenever the page changes. A page opened as 7 and then closed leaves 8 here, so its
    /// late answer, holding 7, is ignored.
    /// </summary>
    private static int _generation;

    public static bool IsOpen => _page != null;
    public static string? Title => _page?.Title;
    public static IReadOnlyList<string> Lines => _page?.Lines ?? (IReadOnlyList<string>)Array.Empty<string>();
    /// <summary>"Loading...", a failure, "Nothing here yet." or empty once filled.</summary>
    public static string Status => _page?.Status ?? "";

    /// <summary>Opens the screens for a service's show requests (once per service).</summary>
    internal static void Attach(IGameService service)
    {
        // The handlers are never removed, so attaching one service twice would open and load twice
        // for each request.
        service.Leaderboards.ShowRequested += board => ShowLeaderboard(service, board);
        service.Achievements.ShowRequested += () => ShowAchievements(service);
    }

    private static Page OpenPage(string title) { _generation++; return _page = new Page { Title = title }; }

    private static void ShowLeaderboard(IGameService service, string? board)
    {
        if (board != null)
        {
            var page = OpenPage(board);
            // Read after OpenPage, which raises the number; read earlier, it would make the page
            // reject its own answer.
            int gen = _generation;
            service.Leaderboards.LoadTop(board, 10, r =>
            {
                if (gen != _generation) return;
                if (!r.Success) { page.Status = Failed(r.Message); return; }
                foreach (var e in r.Value!) page.Lines.Add(Entry(e));
                page.Status = page.Lines.Count == 0 ? "Nothing here yet." : "";
            });
            return;
        }
        var all = OpenPage("Leaderboards");
        int g = _generation;
        service.Leaderboards.LoadBoards(r =>
        {
            if (g != _generation) return;
            if (!r.Success) { all.Status = Failed(r.Message); return; }
            var boards = r.Value!;
            // Without this return no LoadTop call would follow and the page would stay on
            // "Loading...".
            if (boards.Count == 0) { all.Status = "Nothing here yet."; return; }
            // One slot per board, so answers may come in any order.
            var tops = new IReadOnlyList<LeaderboardEntry>?[boards.Count];
            int left = boards.Count;
            for (int i = 0; i < boards.Count; i++)
            {
                // The callback needs its own copy: a for loop shares one i between its lambdas,
                // and it would equal boards.Count by the end.
                int at = i;
                service.Leaderboards.LoadTop(boards[i], 3, t =>
                {
                    // A failed board counts as empty, so its name is still listed and the others
                    // are not held up.
                    tops[at] = t.Success ? t.Value : Array.Empty<LeaderboardEntry>();
                    // Only the last answer gets past this: with three boards left goes 2, 1, 0.
                    // The decrement is not atomic, so callbacks must run on one thread.
                    if (--left > 0 || g != _generation) return;
                    // Shown in board order once every answer is in.
                    for (int b = 0; b < boards.Count; b++)
                    {
                        all.Lines.Add(boards[b]);
                        foreach (var e in tops[b]!) all.Lines.Add("    " + Entry(e));
                    }
                    all.Status = "";
                });
            }
        });
    }

    private static void ShowAchievements(IGameService service)
    {
        var page = OpenPage("Achievements");
        int gen = _generation;
        service.Achievements.Load(r =>
        {
            if (gen != _generation) return;
            if (!r.Success) { page.Status = Failed(r.Message); return; }
            foreach (var a in r.Value!)
                page.Lines.Add(a.Id + "    " + (a.Unlocked ? "unlocked" : a.Percent.ToString("0", CultureInfo.InvariantCulture) + " %"));
            page.Status = page.Lines.Count == 0 ? "Nothing here yet." : "";
        });
    }

    private static string Entry(LeaderboardEntry e) =>
        e.Rank.ToString(CultureInfo.InvariantCulture) + ".  " + e.DisplayName + "    " + e.Value.ToString(CultureInfo.InvariantCulture);

    private static string Failed(string? message) =>
        "The service did not answer" + (string.IsNullOrEmpty(message) ? "." : ": " + message);

    public static void Close() { _page = null; _generation++; }

    /// <summary>Once a frame with the other platform screens: input, then drawing.</summary>
    internal static void Tick()
    {
        if (_page == null) return;
        var (box, close) = Layout();
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Space)
            || Input.GetKeyDown(Key.Backspace) || (Input.GetMouseButtonDown(0) && close.Contains(Input.MousePosition)))
        {
            Close();
            return;
        }
        float w = Screen.Width, h = Screen.Height, unit = Math.Min(w, h);
        Overlay.Rect(new Rect(0, 0, w, h), new Color(0, 0, 0, 0.6f));
        Overlay.Rect(box, new Color(0.95f, 0.95f, 0.92f, 1));
        float text = unit * 0.05f, line = text * 0.7f;
        // Y grows upwards and text hangs from its top edge, so rows start at the box's top and y
        // falls.
        float x = box.X + text * 0.6f, y = box.Y + box.Height - text * 0.6f;
        Overlay.Text(_page.Title, new Vector2(x, y), text, Color.Black);
        y -= text * 1.5f;
        var rows = _page.Status.Length > 0 ? new[] { _page.Status } : _page.Lines.AsEnumerable();
        foreach (var row in rows)
        {
            // At 1920 x 1080 rows run from 885.6 down to the limit of 259.2 in steps of about 51,
            // so 13 fit.
            if (y < close.Y + close.Height + line) break;   // more than fits: the rest is cut
            Overlay.Text(row, new Vector2(x, y), line, new Color(0.15f, 0.15f, 0.15f, 1));
            y -= line * 1.35f;
        }
        bool hover = close.Contains(Input.MousePosition);
        Overlay.Rect(close, hover ? new Color(0.2f, 0.55f, 0.25f, 1) : new Color(0.7f, 0.7f, 0.7f, 1));
        var size = Overlay.MeasureText("Close", line);
        Overlay.Text("Close", new Vector2(close.X + (close.Width - size.X) / 2, close.Y + (close.Height + size.Y) / 2), line, hover ? Color.White : Color.Black);
    }

    internal static (Rect box, Rect close) Layout()
    {
        float w = Screen.Width, h = Screen.Height, unit = Math.Min(w, h);
        // The smaller screen side sets the scale: 1920 x 1080 gives a box of 1188 x 918.
        float bw = Math.Min(w * 0.9f, unit * 1.1f), bh = Math.Min(h * 0.85f, unit * 0.9f);
        var box = new Rect((w - bw) / 2, (h - bh) / 2, bw, bh);
        float cw = unit * 0.3f, ch = unit * 0.1f;
        return (box, new Rect(box.X + (bw - cw) / 2, box.Y + unit * 0.03f, cw, ch));
    }

    /// <summary>
    /// The number is raised, not zeroed, so an answer from before the reset cannot match a later
    /// page.
    /// </summary>
    internal static void Reset() { _page = null; _generation++; }
}
