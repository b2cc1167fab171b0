using Engine;
using Golf;

namespace Golf.Tests;

/// <summary>
/// The in-game screen on a course built in code: a scene controller with its seats, one course of holes with
/// the shipped score terms, the current hole set, and the screen built and entered. No terrain or ball.
/// </summary>
internal sealed class UIInGameFixture
{
    public readonly HeadlessHost Host;
    public readonly GameData Data;
    public readonly CourseData Course;
    public readonly GameScene Scene;
    public readonly InGameView View;

    public UIInGameFixture(int[] pars, int hole = 0, Action<UIInGameFixture>? mode = null, bool scoreTerms = true, int players = 1, bool root = false)
    {
        Host = DataFixture.Boot();
        Host.FixedDeltaTime = 1f / 60f;
        TimeHelper.ResetForTests();
        TimeHelper.EnsureInstance();
        InputHelper.Reset();
        Course = new CourseData
        {
            Name = "LOC_Course_Meadow", Scene = "MapA",
            TargetTimeGold = 90, TargetTimeSilver = 100, TargetTimeBronze = 120,
            Holes = pars.Select((p, i) => (HoleData?)new HoleData { Par = p, Scene = "H" + i }).ToArray(),
        };
        Data = new GameData
        {
            CourseSelectorScene = "Selector",
            Courses = new CourseData?[] { Course, new() { Name = "LOC_Course_Dunes", Scene = "MapB", StarsRequired = 3, Holes = new HoleData?[] { new() { Par = 3 } } } },
            ScoreText = scoreTerms ? Resources.Load<GameData>("data/GameData")!.ScoreText : Array.Empty<GameData.ScoreTerms?>(),
        };
        Scene = DataFixture.Install(Data);
        GameScene.NumPlayers = players;
        GameScene.CurrentCourse = Course;
        GameScene.CurrentHole = Course.Holes[hole];
        GameScene.HoleIndex = hole;
        mode?.Invoke(this);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        if (root)
        {
            // The interface root gives the hole its screen, with the tutorial boxes over it.
            View = GameUI.EnsureInstance().InGameUI!;
        }
        else
        {
            var canvas = UiFactory.Canvas("TestCanvas");
            View = InGameViewBuilder.Build(canvas.GetComponent<RectTransform>()!);
            View.GameObject.SetActive(true);
        }
        Host.Step();
    }

    public PlayerInfo Player => GameScene.CurrentPlayer!;

    /// <summary>Holes the ball with this many strokes (and this course time), as the cup does.</summary>
    public void Win(int strokes, float courseTime = 0f)
    {
        GameScene.SetCurrentScore(strokes);
        Player.TotalCourseTime = courseTime;
        GameScene.RaiseHoleWon(null, null);
    }

    /// <summary>Runs until the results routine has run to its end (at most 10 s).</summary>
    public void RunResults()
    {
        for (int i = 0; i < 600 && !View.FinishedWinUI; i++) Host.Step();
    }

    public static bool On(Component? c) => c != null && c.GameObject.ActiveInHierarchy;

    public static bool On(GameObject? g) => g != null && g.ActiveInHierarchy;
}
