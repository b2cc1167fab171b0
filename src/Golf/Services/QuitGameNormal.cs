using Engine;

namespace Golf;

/// <summary>
/// The quit dialog: quit, rate this game, the publisher's other games, or keep playing. It is the platform's
/// modal choice screen (mouse, or arrows and Enter; Escape keeps playing), so nothing behind it takes the input.
/// Quitting goes through <see cref="Application.Quit"/>: the frame ends, preferences are written, the window closes.
/// </summary>
public class QuitGameNormal : Behaviour
{
    public const string Title = "Quit the game?";
    public const string Message = "Your progress is saved.";
    public static readonly string[] Buttons = { "Quit", "Rate us", "More games", "Keep playing" };
    public const int QuitIndex = 0, RateIndex = 1, MoreGamesIndex = 2, KeepPlayingIndex = 3;

    private static QuitGameNormal? _instance;
    private static bool _shown;

    public static QuitGameNormal? Instance => _instance.Alive() ? _instance : null;

    /// <summary>The dialog is up.</summary>
    public static bool IsShown => _shown && PlatformOverlays.ChoiceOpen;

    protected override void Awake()
    {
        if (_instance.Alive() && !ReferenceEquals(_instance, this))
        {
            World.DestroyImmediate(GameObject);
            return;
        }
        _instance = this;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => _instance = this;

    /// <summary>Shows the dialog; a second request while it is up does nothing.</summary>
    public static void ShowUI()
    {
        if (IsShown) return;
        _shown = PlatformOverlays.OpenChoice(Title, Message, Buttons, KeepPlayingIndex, OnPicked);
    }

    public static void UnShowUI() => _shown = false;

    private static void OnPicked(int index)
    {
        _shown = false;
        switch (index)
        {
            case QuitIndex: QuitGame(); break;
            case RateIndex: RateApp(); break;
            case MoreGamesIndex: MoreGame(); break;
        }
    }

    public static void RateApp()
    {
        var sdk = VarnelSdk.Instance;
        if (sdk.Alive()) sdk!.RateApp(); else MoreGames.RateCurApp();
    }

    public static void MoreGame()
    {
        var sdk = VarnelSdk.Instance;
        if (sdk.Alive()) sdk!.OpenMoreGame(); else PlatformServices.Store.OpenDeveloperPage(VarnelSdk.DefaultDevName);
    }

    public static void QuitGame()
    {
        Log.Info("Quit from the quit dialog.");
        Application.Quit();
    }

    internal static void ResetStatics()
    {
        _instance = null;
        _shown = false;
    }
}
