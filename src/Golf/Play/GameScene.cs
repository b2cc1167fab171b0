using Engine;

namespace Golf;

/// <summary>
/// The persistent scene controller. For now it holds only the play state that the data layer reads
/// (players, current hole and course, modes); the scene start-up and events grow here.
/// </summary>
public class GameScene : Behaviour
{
    public const int MAX_PLAYERS = 4;

    private static GameScene? _instance;

    public static GameScene? Instance => _instance;

    public static readonly List<PlayerInfo> Players = new();
    public static int NumPlayers = 2;
    public static int CurrentPlayerIdx;
    public static HoleData? LastHole;
    public static CourseData? LastCourse;
    public static int HoleIndex;
    public static int CourseIndex;
    public static HoleData? CurrentHole;
    public static CourseData? CurrentCourse;
    public static float CurrentHoleTime;
    public static bool InPassAndPlay;
    public static bool InOnlineGame;
    public static bool WatchingReplay;
    public static bool IsFadingOutScene;

    public static bool InMultiplayerGame => InPassAndPlay || InOnlineGame;

    /// <summary>The seat on the tee, or null before the seats exist.</summary>
    public static PlayerInfo? CurrentPlayer =>
        CurrentPlayerIdx >= 0 && CurrentPlayerIdx < Players.Count ? Players[CurrentPlayerIdx] : null;

    public GameData? GameData;
    public bool InChampionshipMode;
    public bool InTimedMode;

    protected override void Awake()
    {
        if (_instance.Alive()) return;
        _instance = this;
        if (Players.Count == 0) CreatePlayers();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Creates the four seats, each numbered and reset.</summary>
    public static void CreatePlayers()
    {
        Players.Clear();
        for (int i = 0; i < MAX_PLAYERS; i++)
        {
            var p = new PlayerInfo { Index = i };
            p.Reset();
            Players.Add(p);
        }
    }

    /// <summary>60 fps on a multi-core machine at the High level, else 30.</summary>
    public static void SetTargetFramerate()
    {
        Application.TargetFrameRate = Device.ProcessorCount > 1 && GameData.QualityType == QualitySettingData.Setting.High ? 60 : 30;
    }

    internal static void ResetStatics()
    {
        _instance = null;
        Players.Clear();
        NumPlayers = 2;
        CurrentPlayerIdx = 0;
        LastHole = null;
        LastCourse = null;
        HoleIndex = CourseIndex = 0;
        CurrentHole = null;
        CurrentCourse = null;
        CurrentHoleTime = 0;
        InPassAndPlay = InOnlineGame = WatchingReplay = IsFadingOutScene = false;
    }
}
