using System.Numerics;

namespace Engine;

/// <summary>
/// The platform's own screens, drawn with the overlay: the full-screen ad video (a countdown and a skip button,
/// modal), the rate prompt (modal), the game service's screens (modal, <see cref="ServiceScreens"/> and <see cref="OpponentPicker"/>) and toasts. They run every frame, also while modal, on real time; their results
/// arrive on a later frame. Mouse: click a button. Keyboard: Escape skips the video; arrows and Enter choose in the prompt.
/// </summary>
public static class PlatformOverlays
{
    private sealed class Video
    {
        public required string Title;
        public double Seconds, Left;
        public bool Rewarded;
        public required Action<AdResult> Done;
    }

    private sealed class Choice
    {
        public required string Title, Message;
        public required string[] Labels;
        public int EscapeIndex, Selected, OpenedFrame;
        public bool IsRate;
        public required Action<int> Done;
    }

    private static Video? _video;
    private static Choice? _choice;
    private static string? _toast;
    private static double _toastLeft;

    /// <summary>Real seconds since start-up, counted here because game time stops while a modal screen is up.</summary>
    public static double RealTime { get; private set; }

    public static bool VideoOpen => _video != null;
    public static bool RateOpen => _choice is { IsRate: true };
    /// <summary>A choice dialog (the rate prompt or one the game opened) is up.</summary>
    public static bool ChoiceOpen => _choice != null;
    public static string? ChoiceTitle => _choice?.Title;
    public static bool Modal => _video != null || _choice != null || ServiceScreens.IsOpen || OpponentPicker.IsOpen;
    public static string? Toast => _toast;
    public static double VideoSecondsLeft => _video?.Left ?? 0;

    internal static readonly string[] RateLabels = { "Rate now", "Later", "Never" };

    internal static void OpenVideo(string title, double seconds, bool rewarded, Action<AdResult> done) =>
        _video = new Video { Title = title, Seconds = seconds, Left = seconds, Rewarded = rewarded, Done = done };

    internal static void OpenRate(Action<RateAnswer> answered, string[]? texts = null)
    {
        // texts: title, message and the three button labels, when the game gives its own wording.
        bool given = texts is { Length: 5 };
        Open(given ? texts![0] : "Enjoying the game?", given ? texts![1] : "Would you rate it in the store?",
            given ? texts![2..] : RateLabels, (int)RateAnswer.Later, i => answered((RateAnswer)i), isRate: true);
    }

    /// <summary>
    /// Opens a modal choice of buttons (mouse, or arrows and Enter; Escape picks <paramref name="escapeIndex"/>).
    /// The picked index arrives on a later frame. False when a choice is already up.
    /// </summary>
    public static bool OpenChoice(string title, string message, string[] labels, int escapeIndex, Action<int> picked)
    {
        if (_choice != null || labels == null || labels.Length == 0) return false;
        Open(title, message, labels, Math.Clamp(escapeIndex, 0, labels.Length - 1), picked, isRate: false);
        return true;
    }

    private static void Open(string title, string message, string[] labels, int escapeIndex, Action<int> done, bool isRate) =>
        _choice = new Choice
        {
            Title = title ?? "", Message = message ?? "", Labels = labels, EscapeIndex = escapeIndex, Done = done, IsRate = isRate,
            // The key press that opened it must not also answer it.
            OpenedFrame = Time.FrameCount,
        };

    internal static void ShowToast(string text, double seconds) { _toast = text; _toastLeft = seconds; }

    /// <summary>Once a frame, after the game's phases: input, clocks and drawing of whatever is open.</summary>
    internal static void Tick(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        RealTime += realDelta;
        if (_video != null) TickVideo(realDelta);
        if (_choice != null) TickChoice();
        ServiceScreens.Tick();
        OpponentPicker.Tick();
        if (_toast != null)
        {
            _toastLeft -= realDelta;
            if (_toastLeft <= 0) _toast = null; else DrawToast(_toast, (float)Math.Min(1, _toastLeft / 0.5));
        }
    }

    private static void TickVideo(double dt)
    {
        var v = _video!;
        var layout = VideoLayout();
        bool skip = Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace) || Clicked(layout.skip);
        v.Left = Math.Max(0, v.Left - dt);
        if (skip || v.Left <= 0)
        {
            _video = null;
            var done = v.Done;
            var result = skip ? AdResult.Skipped : AdResult.Finished;
            Log.Info($"Ad video {(skip ? "skipped" : "finished")}.");
            MainThread.Post(() => done(result));
            return;
        }
        DrawVideo(v, layout);
    }

    private static (Rect panel, Rect skip) VideoLayout()
    {
        float w = Screen.Width, h = Screen.Height;
        float pw = Math.Min(w * 0.86f, h * 0.62f * 16f / 9f), ph = pw * 9f / 16f;
        var panel = new Rect((w - pw) / 2, (h - ph) / 2 + h * 0.04f, pw, ph);
        float unit = Math.Min(w, h);
        float bw = unit * 0.26f, bh = unit * 0.09f;
        var skip = new Rect(panel.X + pw - bw, panel.Y - bh - unit * 0.04f, bw, bh);
        return (panel, skip);
    }

    private static void DrawVideo(Video v, (Rect panel, Rect skip) l)
    {
        float w = Screen.Width, h = Screen.Height, unit = Math.Min(w, h);
        Overlay.Rect(new Rect(0, 0, w, h), new Color(0.02f, 0.02f, 0.03f, 0.96f));
        Overlay.Rect(l.panel, new Color(0.10f, 0.16f, 0.30f, 1));
        // A moving band stands in for the video picture.
        float t = (float)((v.Seconds - v.Left) / Math.Max(0.01, v.Seconds));
        float band = l.panel.Width * 0.18f;
        Overlay.Rect(new Rect(l.panel.X + (l.panel.Width - band) * t, l.panel.Y, band, l.panel.Height), new Color(0.20f, 0.42f, 0.70f, 1));
        Overlay.Rect(new Rect(l.panel.X, l.panel.Y, l.panel.Width * t, unit * 0.012f), new Color(1f, 0.8f, 0.2f, 1));
        float text = unit * 0.045f;
        Overlay.Text(v.Title, new Vector2(l.panel.X, l.panel.Y + l.panel.Height + text * 1.6f), text, Color.White);
        int secs = (int)Math.Ceiling(v.Left);
        string count = v.Rewarded ? $"Reward in {secs} s" : $"Closes in {secs} s";
        Overlay.Text(count, new Vector2(l.panel.X, l.skip.Y + l.skip.Height * 0.8f), text, new Color(1f, 0.85f, 0.3f, 1));
        bool hover = l.skip.Contains(Input.MousePosition);
        Overlay.Rect(l.skip, hover ? new Color(0.85f, 0.85f, 0.85f, 1) : new Color(0.6f, 0.6f, 0.6f, 1));
        string label = v.Rewarded ? "Skip (no reward)" : "Skip";
        float ls = Math.Min(text, l.skip.Width / Math.Max(1, Overlay.MeasureText(label, 1).X) * 0.85f);
        var size = Overlay.MeasureText(label, ls);
        Overlay.Text(label, new Vector2(l.skip.X + (l.skip.Width - size.X) / 2, l.skip.Y + (l.skip.Height + size.Y) / 2), ls, Color.Black);
        Overlay.Text("Esc skips", new Vector2(l.skip.X, l.skip.Y - text * 0.3f), text * 0.6f, new Color(0.7f, 0.7f, 0.7f, 1));
    }

    private static void TickChoice()
    {
        var c = _choice!;
        int n = c.Labels.Length;
        var buttons = ChoiceButtons(n);
        if (c.OpenedFrame != Time.FrameCount)
        {
            int picked = ChoiceKeys(ref c.Selected, n);
            for (int i = 0; i < n; i++)
            {
                if (buttons[i].Contains(Input.MousePosition)) c.Selected = i;
                if (Clicked(buttons[i])) picked = i;
            }
            if (Input.GetKeyDown(Key.Escape)) picked = c.EscapeIndex;
            if (picked >= 0)
            {
                _choice = null;
                var done = c.Done;
                MainThread.Post(() => done(picked));
                return;
            }
        }
        float w = Screen.Width, h = Screen.Height, unit = Math.Min(w, h);
        Overlay.Rect(new Rect(0, 0, w, h), new Color(0, 0, 0, 0.6f));
        var box = RateBox();
        Overlay.Rect(box, new Color(0.95f, 0.95f, 0.92f, 1));
        float text = unit * 0.05f;
        Overlay.Text(c.Title, new Vector2(box.X + text * 0.6f, box.Y + box.Height - text * 0.6f), text, Color.Black);
        Overlay.Text(c.Message, new Vector2(box.X + text * 0.6f, box.Y + box.Height - text * 2.0f), text * 0.7f, new Color(0.2f, 0.2f, 0.2f, 1));
        for (int i = 0; i < n; i++)
        {
            bool on = i == c.Selected;
            Overlay.Rect(buttons[i], on ? new Color(0.2f, 0.55f, 0.25f, 1) : new Color(0.7f, 0.7f, 0.7f, 1));
            float ls = Math.Min(text * 0.7f, buttons[i].Width * 0.9f / Math.Max(1, Overlay.MeasureText(c.Labels[i], 1).X));
            var size = Overlay.MeasureText(c.Labels[i], ls);
            Overlay.Text(c.Labels[i], new Vector2(buttons[i].X + (buttons[i].Width - size.X) / 2, buttons[i].Y + (buttons[i].Height + size.Y) / 2), ls,
                on ? Color.White : Color.Black);
        }
    }

    private static Rect RateBox()
    {
        float w = Screen.Width, h = Screen.Height, unit = Math.Min(w, h);
        float bw = Math.Min(w * 0.9f, unit * 1.1f), bh = unit * 0.42f;
        return new Rect((w - bw) / 2, (h - bh) / 2, bw, bh);
    }

    internal static Rect[] RateButtons() => ChoiceButtons(RateLabels.Length);

    /// <summary>Where the buttons of an open choice of <paramref name="n"/> buttons sit, left to right.</summary>
    public static Rect[] ChoiceButtons(int n)
    {
        var box = RateBox();
        float unit = Math.Min(Screen.Width, Screen.Height);
        float gap = unit * 0.03f, bw = (box.Width - gap * (n + 1)) / Math.Max(1, n), bh = unit * 0.1f;
        return Enumerable.Range(0, n).Select(i => new Rect(box.X + gap + i * (bw + gap), box.Y + gap, bw, bh)).ToArray();
    }

    internal static Rect SkipButton() => VideoLayout().skip;

    private static void DrawToast(string text, float alpha)
    {
        float unit = Math.Min(Screen.Width, Screen.Height), size = unit * 0.04f;
        var m = Overlay.MeasureText(text, size);
        var box = new Rect((Screen.Width - m.X) / 2 - size, unit * 0.08f, m.X + size * 2, size * 2);
        Overlay.Rect(box, new Color(0.1f, 0.1f, 0.1f, 0.85f * alpha));
        Overlay.Text(text, new Vector2(box.X + size, box.Y + box.Height - size * 0.5f), size, new Color(1, 1, 1, alpha));
    }

    /// <summary>
    /// The platform screens' keys for a list of <paramref name="n"/> choices: the arrows and Tab move the highlight
    /// (round the ends), Enter, keypad Enter or Space picks it. The picked choice, or -1.
    /// </summary>
    internal static int ChoiceKeys(ref int selected, int n)
    {
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Up)) selected = (selected + n - 1) % n;
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Tab)) selected = (selected + 1) % n;
        return Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Space) ? selected : -1;
    }

    private static bool Clicked(Rect r) => Input.GetMouseButtonDown(0) && r.Contains(Input.MousePosition);

    internal static void Reset()
    {
        _video = null; _choice = null; _toast = null; RealTime = 0;
        ServiceScreens.Reset();
        OpponentPicker.Reset();
    }
}
