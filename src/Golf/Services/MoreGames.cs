/*
 * Turns the catalogue text into title, package id and description arrays, which the index getters
 * and store clicks then read. Awake parses the text before it settles which instance survives, and
 * Start hides the three panels. A click on an entry opens its store page and marks slots 0 to 2 in
 * the preferences; once all three are marked, the local ad no longer shows. The more-games buttons
 * lead to the developer page instead, through VarnelSdk while that is alive.
 */
using Engine;

namespace Golf;

/// <summary>
/// The publisher's catalogue of its other games (a text asset: title, store package id and description, one
/// line each), the more-games, quit and pop-ad panels, and the store links behind them. One instance for the run.
/// </summary>
public class MoreGames : Behaviour
{
    public string[] icon_sprite = Array.Empty<string>();
    public string[] big_sprite = Array.Empty<string>();
    /// <summary>Path of the catalogue text.</summary>
    public string gameInfo = "data/moregames";
    public GameObject? moreGameObj;
    public GameObject? quitGameObj;
    public GameObject? popAdObj;

    public string[] moregame_titles = Array.Empty<string>();
    public string[] moregame_des = Array.Empty<string>();
    public string[] moregame_url = Array.Empty<string>();

    /// <summary>
    /// Number of titles as of the latest Awake; a later SetContents call leaves it unchanged.
    /// </summary>
    public static int count;

    private static MoreGames? _instance;

    /// <summary>
    /// Searches the world while _instance is unset or no longer alive. The result is not stored, so
    /// the search repeats until Awake or Start sets the field.
    /// </summary>
    public static MoreGames? Instance => _instance.Alive() ? _instance : World.FindObjectOfType<MoreGames>();

    protected override void Awake()
    {
        SetContents(Resources.Load<string>(gameInfo));
        count = moregame_titles.Length;
        // A second instance destroys its whole GameObject and returns before it can replace the
        // first.
        if (_instance.Alive() && !ReferenceEquals(_instance, this))
        {
            World.DestroyImmediate(GameObject);
            return;
        }
        _instance = this;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        _instance = this;
        SetShown(moreGameObj, false);
        SetShown(quitGameObj, false);
        SetShown(popAdObj, false);
    }

    /// <summary>
    /// Reads the catalogue: line i (counting empty lines, which are skipped) is a title when i mod 3 is 0, a
    /// package id when 1 (kept only with "com." in it) and a description when 2.
    /// </summary>
    public void SetContents(string? text)
    {
        var lines = (text ?? "").Split('\n');
        var titles = new List<string>();
        var urls = new List<string>();
        var des = new List<string>();
        // Null or empty text splits into one empty line, so it logs nothing and leaves the arrays
        // empty. One or two lines log an error for each that is not blank, and the arrays end up
        // empty too.
        if (lines.Length <= 2)
        {
            foreach (var l in lines)
                if (l.Trim().Length > 0) Log.Error("contents has error.");
        }
        else
        {
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i].TrimEnd('\r');
                if (line.Length == 0) continue;
                switch (i % 3)
                {
                    case 0: titles.Add(line); break;
                    case 1: if (line.Contains("com.", StringComparison.Ordinal)) urls.Add(line); break;
                    default: des.Add(line); break;
                }
            }
        }
        moregame_titles = titles.ToArray();
        moregame_url = urls.ToArray();
        moregame_des = des.ToArray();
    }

    public void ShowLocalAd()
    {
        // Leaves the panels as they are once slots 0 to 2 have all been clicked.
        if (AllClickUrl()) return;
        SetShown(popAdObj, true);
        SetShown(moreGameObj, false);
        SetShown(quitGameObj, false);
    }

    public void ClickUrl(int i)
    {
        var id = At(moregame_url, i);
        if (id != null) PlatformServices.Store.OpenAppPage(id);
        else Log.Warn($"More games: no store entry {i}.");
        // Also runs after the warning, so slots 0 to 2 are marked even without a store entry.
        SaveClickUrlIdx(i);
    }

    public void ClickSpecialUrl(int i) => ClickUrl(i);

    public static void SaveClickUrlIdx(int i)
    {
        // Stores i + 1 because AllClickUrl tests for more than 0: slot 0 saves 1. Other indexes
        // are ignored.
        if (i >= 0 && i <= 2) Prefs.SetInt("url_" + i, i + 1);
    }

    public static bool AllClickUrl() => Prefs.GetInt("url_0") > 0 && Prefs.GetInt("url_1") > 0 && Prefs.GetInt("url_2") > 0;

    /// <summary>This game's own store page (the rate buttons).</summary>
    public static void RateCurApp() => PlatformServices.Store.OpenAppPage(VarnelSdk.AppId);

    public void RateApp() => RateCurApp();

    public void OpenMoreGames() => OpenDeveloperPage();
    public void OpenMoreGamesFromQuit() => OpenDeveloperPage();
    public void OpenQuitGame() => OpenDeveloperPage();

    public void CloseQuitGame() => SetShown(quitGameObj, false);
    public void ClosePopAd() => SetShown(popAdObj, false);
    public void CloseMoreGames() { }

    public void CloseApp() => Application.Quit();

    public void DownloadForFree() => Log.Debug("download for free!");
    public void DownGame() => Log.Debug("download game!");

    public string? GetBannerIconTexture(int i) => At(icon_sprite, i);
    public string? GetNormalIconTexture(int i) => At(icon_sprite, i);
    public string? GetBannerTexture(int i) => At(big_sprite, i);
    public string? GetBannerTitle(int i) => At(moregame_titles, i);
    public string? GetMoreGameTitle(int i) => At(moregame_titles, i);
    public string? GetMoreGameDes(int i) => At(moregame_des, i);

    public bool AnyPanelShown => IsShown(moreGameObj) || IsShown(quitGameObj) || IsShown(popAdObj);

    /// <summary>The developer page, through the publisher's layer when it is there.</summary>
    private static void OpenDeveloperPage()
    {
        var sdk = VarnelSdk.Instance;
        if (sdk.Alive()) sdk!.OpenMoreGame();
        else PlatformServices.Store.OpenDeveloperPage(VarnelSdk.DefaultDevName);
    }

    /// <summary>
    /// Null for a missing array or an index outside it, so callers need no range check but must
    /// handle null.
    /// </summary>
    private static string? At(string[]? a, int i) => a != null && i >= 0 && i < a.Length ? a[i] : null;

    internal static bool IsShown(GameObject? o) => o.Alive() && o!.ActiveSelf;

    internal static void SetShown(GameObject? o, bool on)
    {
        if (o.Alive()) o!.SetActive(on);
    }

    internal static void ResetStatics()
    {
        _instance = null;
        count = 0;
    }
}
