using System.Numerics;
using Engine.Platform;

namespace Engine;

/// <summary>What the player chose on the opponent picker.</summary>
public enum OpponentChoiceKind { Player, Automatic, Cancelled }

/// <summary>The picker's answer: a named player to invite, an automatic match, or nothing.</summary>
public readonly record struct OpponentChoice(OpponentChoiceKind Kind, string? Player = null, string? DisplayName = null);

/// <summary>
/// The game service's own screen for picking the one opponent of a new match: the players the service knows
/// (all but the local one), an automatic match with whoever is waiting, and cancel. Modal like the other service
/// screens, built with the interface toolkit on a canvas of its own above every other. The answer arrives on a
/// later frame. Mouse: click a row; the wheel scrolls a long list. Keyboard: Up and Down (or Tab) move, Enter or
/// Space picks, Escape cancels.
/// </summary>
public static class OpponentPicker
{
    private const float RowHeight = 56f, RowGap = 8f, Margin = 24f, TitleHeight = 44f, StatusHeight = 30f;

    private static readonly Color Dim = new(0, 0, 0, 0.6f);
    private static readonly Color PanelColour = new(0.95f, 0.95f, 0.92f, 1);
    private static readonly Color RowColour = new(0.78f, 0.78f, 0.76f, 1);
    private static readonly Color ChosenColour = new(0.2f, 0.55f, 0.25f, 1);

    private sealed class Row
    {
        public required RectTransform Rect;
        public required Image Back;
        public required Text Label;
    }

    private sealed class Page
    {
        public required GameObject Root;
        public required RectTransform Panel;
        public required Text Title, StatusText;
        public required Row Automatic, Cancel;
        public readonly List<Row> Slots = new();
        public readonly List<ServicePlayer> Players = new();
        public bool AllowAutomatic;
        public string Status = "Loading...";
        public int Selected, First, OpenedFrame;
        public required Action<OpponentChoice> Done;
    }

    private static Page? _screen;
    private static int _generation;

    public static bool IsOpen => _screen != null;

    /// <summary>The players offered, in list order (display names).</summary>
    public static IReadOnlyList<string> Players => _screen?.Players.Select(p => p.DisplayName).ToList() ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>"Loading...", a failure, "No other players yet." or empty once the list is in.</summary>
    public static string Status => _screen?.Status ?? "";

    /// <summary>The highlighted choice: the automatic match (when offered), then each player, then cancel.</summary>
    public static string? SelectedLabel => _screen == null ? null : Label(_screen, _screen.Selected);

    /// <summary>
    /// Opens the picker for a match with exactly one opponent. False (and no answer) when it is already open.
    /// The press that opened it never answers it.
    /// </summary>
    public static bool Open(IGameService service, bool allowAutomatic, Action<OpponentChoice> picked)
    {
        if (_screen != null || picked == null) return false;
        var s = Build(allowAutomatic, picked);
        _screen = s;
        int gen = ++_generation;
        service.ListPlayers(r =>
        {
            if (gen != _generation || _screen != s) return;
            if (!r.Success || r.Value == null) { s.Status = "The service did not answer" + (string.IsNullOrEmpty(r.Message) ? "." : ": " + r.Message); return; }
            // The highlight stays where it was: on the automatic row, or on cancel, which moves below the players.
            bool onCancel = s.Selected == ChoiceCount(s) - 1;
            s.Players.AddRange(r.Value.Where(p => p.Name != service.PlayerName)
                .OrderBy(p => p.DisplayName, StringComparer.OrdinalIgnoreCase).ThenBy(p => p.Name, StringComparer.Ordinal));
            s.Status = s.Players.Count == 0 ? "No other players yet." : "";
            if (onCancel) s.Selected = ChoiceCount(s) - 1;
        });
        return true;
    }

    /// <summary>Closes it with no answer (the game is going away).</summary>
    public static void Close()
    {
        if (_screen == null) return;
        World.Destroy(_screen.Root);
        _screen = null;
        _generation++;
    }

    // Choices in order: [automatic], players..., cancel.
    private static int ChoiceCount(Page s) => (s.AllowAutomatic ? 1 : 0) + s.Players.Count + 1;

    private static string Label(Page s, int choice) => Answer(s, choice) switch
    {
        { Kind: OpponentChoiceKind.Automatic } => "Automatic match",
        { Kind: OpponentChoiceKind.Player, DisplayName: { } name } => name,
        _ => "Cancel",
    };

    private static OpponentChoice Answer(Page s, int choice)
    {
        if (s.AllowAutomatic && choice == 0) return new OpponentChoice(OpponentChoiceKind.Automatic);
        int player = choice - (s.AllowAutomatic ? 1 : 0);
        if (player < s.Players.Count) return new OpponentChoice(OpponentChoiceKind.Player, s.Players[player].Name, s.Players[player].DisplayName);
        return new OpponentChoice(OpponentChoiceKind.Cancelled);
    }

    /// <summary>Once a frame with the other platform screens: layout, input, then the rows' looks.</summary>
    internal static void Tick()
    {
        var s = _screen;
        if (s == null) return;
        if (!s.Root.IsAlive) { _screen = null; return; }
        Layout(s);
        int n = ChoiceCount(s);
        s.Selected = Math.Clamp(s.Selected, 0, n - 1);
        int picked = -1;
        if (s.OpenedFrame != Time.FrameCount)
        {
            picked = PlatformOverlays.ChoiceKeys(ref s.Selected, n);
            float wheel = Input.MouseScrollDelta.Y;
            if (wheel != 0) s.First -= Math.Sign(wheel);
            else KeepSelectionInView(s);
            ClampFirst(s);
            Fill(s);
            var mouse = Input.MousePosition;
            foreach (var (row, choice) in Visible(s))
            {
                if (!row.Rect.ScreenRect.Contains(mouse)) continue;
                s.Selected = choice;
                if (Input.GetMouseButtonDown(0)) picked = choice;
            }
            if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace)) picked = n - 1;
        }
        else Fill(s);
        if (picked >= 0)
        {
            var answer = Answer(s, picked);
            var done = s.Done;
            Log.Info(answer.Kind switch
            {
                OpponentChoiceKind.Player => $"Opponent picker: {answer.Player}.",
                OpponentChoiceKind.Automatic => "Opponent picker: automatic match.",
                _ => "Opponent picker: cancelled.",
            });
            Close();
            MainThread.Post(() => done(answer));
            return;
        }
        foreach (var (row, choice) in Visible(s))
        {
            bool on = choice == s.Selected;
            row.Back.Color = on ? ChosenColour : RowColour;
            row.Label.Color = on ? Color.White : Color.Black;
        }
    }

    /// <summary>Where each visible choice sits on the screen (pixels, y up), for tests and scripts.</summary>
    public static IReadOnlyList<(string Label, Rect Screen)> VisibleChoices()
    {
        var s = _screen;
        if (s == null) return Array.Empty<(string, Rect)>();
        Layout(s);
        ClampFirst(s);
        Fill(s);
        return Visible(s).Select(v => (Label(s, v.choice), v.row.Rect.ScreenRect)).ToList();
    }

    private static IEnumerable<(Row row, int choice)> Visible(Page s)
    {
        int offset = s.AllowAutomatic ? 1 : 0;
        if (s.AllowAutomatic) yield return (s.Automatic, 0);
        for (int i = 0; i < s.Slots.Count; i++)
        {
            if (!s.Slots[i].Rect.GameObject.ActiveSelf) continue;
            yield return (s.Slots[i], offset + s.First + i);
        }
        yield return (s.Cancel, ChoiceCount(s) - 1);
    }

    private static int VisibleSlots(Page s) => Math.Min(s.Slots.Count, s.Players.Count);

    private static void KeepSelectionInView(Page s)
    {
        int player = s.Selected - (s.AllowAutomatic ? 1 : 0);
        if (player < 0 || player >= s.Players.Count) return;
        int shown = Math.Max(1, VisibleSlots(s));
        if (player < s.First) s.First = player;
        else if (player >= s.First + shown) s.First = player - shown + 1;
    }

    private static void ClampFirst(Page s) => s.First = Math.Clamp(s.First, 0, Math.Max(0, s.Players.Count - VisibleSlots(s)));

    // The player rows take the names from the first shown one on; rows with no name to show are hidden.
    private static void Fill(Page s)
    {
        for (int i = 0; i < s.Slots.Count; i++)
        {
            int player = s.First + i;
            bool shown = player < s.Players.Count;
            s.Slots[i].Rect.GameObject.SetActive(shown);
            if (shown) s.Slots[i].Label.Value = s.Players[player].DisplayName;
        }
        s.StatusText.Value = s.Status.Length > 0 ? s.Status
            : s.Players.Count > VisibleSlots(s) ? "Scroll (or use the arrows) for more players." : "Pick a player to invite.";
    }

    // Sized to the screen every frame: the panel, then as many player rows as fit between the automatic row and cancel.
    private static void Layout(Page s)
    {
        var canvas = s.Root.GetComponent<RectTransform>()!.Size;
        // As tall as its rows need (one row at least, for the status line's list), as much as the screen allows.
        float need = 2 * Margin + TitleHeight + StatusHeight + RowGap + (s.AllowAutomatic ? RowHeight + RowGap * 2 : 0)
            + Math.Max(1, s.Players.Count) * (RowHeight + RowGap) + RowGap + RowHeight;
        float w = MathF.Min(canvas.X - 2 * Margin, 640f), h = MathF.Min(MathF.Min(canvas.Y - 2 * Margin, 880f), need);
        s.Panel.SizeDelta = new Vector2(w, h);
        float rowW = w - 2 * Margin, y = -Margin;
        Place(s.Title.RectTransform, y, rowW, TitleHeight);
        y -= TitleHeight;
        Place(s.StatusText.RectTransform, y, rowW, StatusHeight);
        y -= StatusHeight + RowGap;
        s.Automatic.Rect.GameObject.SetActive(s.AllowAutomatic);
        if (s.AllowAutomatic)
        {
            Place(s.Automatic.Rect, y, rowW, RowHeight);
            y -= RowHeight + RowGap * 2;
        }
        float bottom = -h + Margin + RowHeight + RowGap * 2;
        int fit = Math.Max(1, (int)((y - bottom + RowGap) / (RowHeight + RowGap)));
        while (s.Slots.Count < fit) s.Slots.Add(NewRow(s.Panel, "Player " + s.Slots.Count, RowColour));
        while (s.Slots.Count > fit)
        {
            var last = s.Slots[^1];
            s.Slots.RemoveAt(s.Slots.Count - 1);
            World.Destroy(last.Rect.GameObject);
        }
        for (int i = 0; i < s.Slots.Count; i++) Place(s.Slots[i].Rect, y - i * (RowHeight + RowGap), rowW, RowHeight);
        s.Cancel.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Margin), new Vector2(MathF.Min(rowW, 260f), RowHeight));
    }

    private static void Place(RectTransform rt, float top, float width, float height) =>
        rt.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(width, height));

    private static Page Build(bool allowAutomatic, Action<OpponentChoice> done)
    {
        var canvas = UiFactory.Canvas("OpponentPicker", sortOrder: 10000);
        World.DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.GetComponent<RectTransform>()!;
        UiFactory.Image(UiFactory.Fill("Dim", root), Dim);
        var panel = UiFactory.Element("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        UiFactory.Image(panel, PanelColour);
        var title = UiFactory.Text(UiFactory.Element("Title", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero), "Choose an opponent", 32, Color.Black, TextAnchor.MiddleLeft);
        var status = UiFactory.Text(UiFactory.Element("Status", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero), "", 20, new Color(0.25f, 0.25f, 0.25f, 1), TextAnchor.MiddleLeft);
        var s = new Page
        {
            Root = canvas.GameObject, Panel = panel, Title = title, StatusText = status, AllowAutomatic = allowAutomatic, Done = done,
            Automatic = NewRow(panel, "Automatic match", RowColour), Cancel = NewRow(panel, "Cancel", RowColour),
            OpenedFrame = Time.FrameCount,
        };
        Layout(s);
        Fill(s);
        return s;
    }

    private static Row NewRow(RectTransform panel, string label, Color colour)
    {
        var rt = UiFactory.Element("Row", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var back = UiFactory.Image(rt, colour);
        var text = UiFactory.Text(UiFactory.Fill("Label", rt, 16, 4, 16, 4), label, 24, Color.Black, TextAnchor.MiddleCenter);
        return new Row { Rect = rt, Back = back, Label = text };
    }

    internal static void Reset() { _screen = null; _generation++; }
}
