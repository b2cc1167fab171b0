/*
 * Runs a three-page promotional carousel whose position comes from a game-time clock. Enabling the
 * page restarts the clock and begins a short routine that loads the pictures and puts the strip
 * back on page 0. After that each Update goes through Step, which moves the offset, dots and index
 * together and then reads the icon and title for the current index from MoreGames. The link
 * buttons use the same index, so they open the page last selected.
 */
using System.Globalization;
using Engine;

namespace Golf;

/// <summary>
/// The interstitial and quit page: a strip of three promoted games that moves on by itself (page 0 for 3 s,
/// page 1 until 6 s, page 2 until 9 s, on game time), made-up review counts, and quit, stay and store buttons.
/// </summary>
public class UISdkInterstitial : Behaviour
{
    public const float PageDistance = 892f;
    public static readonly Color DotOn = Color.Gray;
    public static readonly Color DotOff = Color.White;

    public Transform? content;
    /// <summary>
    /// Local X of the strip: 892 shows page 0, 0 page 1 and -892 page 2.
    /// </summary>
    public float distance;
    public float time;
    /// <summary>
    /// Slide speed in units per real second; at 3000 a page distance of 892 takes about 0.3 s.
    /// </summary>
    public float bounceFri = 3000f;
    public Color dot1 = Color.White, dot2 = Color.White, dot3 = Color.White;
    public string?[] pictures = new string?[3];
    public string[] reviewTexts = { "", "", "" };

    private int _index;
    private static UISdkInterstitial? _instance;

    public static UISdkInterstitial? Instance => _instance.Alive() ? _instance : null;

    public int Index => _index;
    public string? ShownIcon { get; private set; }
    public string? ShownTitle { get; private set; }
    public string ShownReview => reviewTexts[_index];

    protected override void Start() => _instance = this;

    protected override void OnEnable()
    {
        time = 0;
        // The upper bound is exclusive, so counts run from 1000 to 4999.
        for (int i = 0; i < 3; i++) reviewTexts[i] = ReviewText(Random.Shared.Next(1000, 5000));
        StartRoutine(FillPictures());
    }

    protected override void OnDisable()
    {
        _index = 0;
        time = 0;
    }

    /// <summary>A review count as the page shows it: 3007 is "(3,7)".</summary>
    public static string ReviewText(int r) =>
        "(" + (r / 1000).ToString(CultureInfo.InvariantCulture) + "," + (r % 1000).ToString(CultureInfo.InvariantCulture) + ")";

    private System.Collections.IEnumerator FillPictures()
    {
        yield return Wait.Seconds(0.1f);
        var games = MoreGames.Instance;
        for (int i = 0; i < pictures.Length; i++) pictures[i] = games?.GetBannerTexture(i);
        distance = PageDistance;
        _index = 0;
        PlaceStrip();
        Dots(1);
    }

    protected override void Update() => Step(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>One frame of the carousel: game time moves the pages on, the slide itself runs on real time.</summary>
    public void Step(float dt, float unscaledDt)
    {
        time += dt;
        // The distance test ends this slide at 0; without it page 1 would be selected again every
        // frame, even after page 2.
        if (time > 3 && distance > 0)
        {
            distance = Math.Max(0, distance - unscaledDt * bounceFri);
            Dots(2);
            _index = 1;
        }
        // If one long frame passes 6 s with the first slide unfinished, both blocks run and this
        // one decides the dots and index.
        if (time > 6 && time < 9)
        {
            distance = Math.Max(-PageDistance, distance - unscaledDt * bounceFri);
            Dots(3);
            _index = 2;
        }
        // Jumps back to page 0 without a slide and restarts the cycle.
        if (time > 9)
        {
            distance = PageDistance;
            Dots(1);
            time = 0;
            _index = 0;
        }
        PlaceStrip();
        var games = MoreGames.Instance;
        ShownIcon = games?.GetBannerIconTexture(_index);
        ShownTitle = games?.GetBannerTitle(_index);
    }

    private void PlaceStrip()
    {
        if (content.Alive()) content!.LocalPosition = new System.Numerics.Vector3(distance, 0, 0);
    }

    private void Dots(int on)
    {
        dot1 = on == 1 ? DotOn : DotOff;
        dot2 = on == 2 ? DotOn : DotOff;
        dot3 = on == 3 ? DotOn : DotOff;
    }

    public void QuitGame_BtnYes() => Application.Quit();
    public void QuitGame_BtnNo() => GameObject.SetActive(false);
    public void OnBtnCloseClick() => GameObject.SetActive(false);
    public void QuitGame_BtnMoreGame() => QuitGameNormal.MoreGame();
    public void OpenBigURL() => MoreGames.Instance?.ClickSpecialUrl(_index);
    public void OpenCurBannerUrl() => MoreGames.Instance?.ClickSpecialUrl(_index);
    public void OnDownloadClick() { }
}
