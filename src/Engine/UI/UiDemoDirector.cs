using System.Numerics;

namespace Engine;

/// <summary>
/// Drives the demo scene as game code would: the arrow keys move the selection through the navigation queries
/// and Enter presses the selected button (the event system does neither by itself); clicks report on the status
/// line; the screen-size notifier switches between a two-column landscape layout and a one-column portrait one.
/// </summary>
public sealed class UiDemoDirector : Behaviour
{
    public RectTransform? Main, Side;
    public Button[] Buttons = Array.Empty<Button>();
    public Text? Status;
    public SimpleAnimator? Star;
    public Image? Panel;
    public SvgArt? PanelArt, ButtonArt;
    internal readonly List<(Image Image, SvgArt? Art)> Icons = new();

    private readonly int[] _clicks = new int[3];
    private float _artScale = -1;

    /// <summary>How often each button has been pressed.</summary>
    public IReadOnlyList<int> Clicks => _clicks;

    protected internal override void OnEnable() => Screen.ResolutionChanged += OnResolution;

    protected internal override void OnDisable() => Screen.ResolutionChanged -= OnResolution;

    protected internal override void Start()
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            int k = i;
            var label = Buttons[i].Name;
            Buttons[i].OnClick += () =>
            {
                _clicks[k]++;
                if (Status != null) Status.Value = Localization.FormatText("{0} pressed ({1} in all)", label, _clicks[k]);
            };
        }
        if (Buttons.Length > 1) EventSystem.Current?.SetSelected(Buttons[1].GameObject);
        OnResolution(new Vector2(Screen.Width, Screen.Height));
    }

    protected internal override void Update()
    {
        var es = EventSystem.Current;
        if (es == null) return;
        var sel = es.CurrentSelected?.GetComponent<Selectable>();
        Selectable? next = null;
        if (sel != null && Input.GetKeyDown(Key.Left)) next = sel.FindSelectableOnLeft();
        if (sel != null && Input.GetKeyDown(Key.Right)) next = sel.FindSelectableOnRight();
        if (sel != null && Input.GetKeyDown(Key.Up)) next = sel.FindSelectableOnUp();
        if (sel != null && Input.GetKeyDown(Key.Down)) next = sel.FindSelectableOnDown();
        if (next != null) es.SetSelected(next.GameObject);
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) es.Submit(es.CurrentSelected);
        RefreshArt();
    }

    /// <summary>Re-rasterises the SVG art when the canvas scale changes, so it stays sharp.</summary>
    private void RefreshArt()
    {
        var rt = GetComponent<RectTransform>();
        float k = rt != null ? rt.RootScaleFactor() : 1f;
        if (MathF.Abs(k - _artScale) < 0.01f) return;
        _artScale = k;
        if (Panel != null && PanelArt != null) Panel.Sprite = PanelArt.GetSprite(k);
        foreach (var b in Buttons)
            if (b.TargetGraphic is Image img && ButtonArt != null) img.Sprite = ButtonArt.GetSprite(k);
        foreach (var (img, art) in Icons)
            if (art != null) img.Sprite = art.GetSprite(k);
    }

    private void OnResolution(Vector2 size)
    {
        if (Main == null || Side == null) return;
        // Stretched columns: each keeps its bottom on its anchors and leaves room for the title at the top.
        Main.Pivot = Side.Pivot = new Vector2(0.5f, 0.5f);
        if (size.Y >= size.X)
        {
            // Portrait: one column, the list below the buttons and scripts.
            Main.AnchorMin = new Vector2(0, 0.45f); Main.AnchorMax = new Vector2(1, 1);
            Main.SizeDelta = new Vector2(0, -96); Main.AnchoredPosition = new Vector2(0, -48);
            Side.AnchorMin = new Vector2(0, 0); Side.AnchorMax = new Vector2(1, 0.45f);
            Side.SizeDelta = Vector2.Zero; Side.AnchoredPosition = Vector2.Zero;
        }
        else
        {
            Main.AnchorMin = new Vector2(0, 0); Main.AnchorMax = new Vector2(0.55f, 1);
            Main.SizeDelta = new Vector2(0, -96); Main.AnchoredPosition = new Vector2(0, -48);
            Side.AnchorMin = new Vector2(0.55f, 0); Side.AnchorMax = new Vector2(1, 1);
            Side.SizeDelta = new Vector2(0, -96); Side.AnchoredPosition = new Vector2(0, -48);
        }
    }
}
