namespace Golf;

/// <summary>Finish holes that pass the filters: a given hole or course, secret holes, holes in one, below par.</summary>
public class AchievementCompleteHoles : Achievement
{
    public CourseData? InCourse;
    public HoleData? InHole;
    public bool InSecretHoles;
    /// <summary>Authored but without effect: a course filter left empty already means any course.</summary>
    public bool InAnyCourse;
    public bool HoleInOne;
    public bool BelowPar;

    public override void Register()
    {
        if (Completed) return;
        GameScene.OnHolePostWon -= OnHolePostWon;
        GameScene.OnHolePostWon += OnHolePostWon;
    }

    private void OnHolePostWon(GolfHole? cup)
    {
        var hole = GameScene.CurrentHole;
        if (hole == null) return;
        if (Count == 1)
        {
            if (Passes(hole, GameScene.CurrentCourse, GameScene.CurrentScore)) Complete();
            return;
        }
        // Over many deeds: every hole of every course that passes the filters with its best score counts once.
        int n = 0;
        foreach (var course in GameScene.Instance?.GameData?.Courses ?? Array.Empty<CourseData?>())
            foreach (var h in course?.Holes ?? Array.Empty<HoleData?>())
                if (h != null && h.BestScore > 0 && Passes(h, course, h.BestScore)) n++;
        ProgressOf(n);
    }

    private bool Passes(HoleData hole, CourseData? course, int score) =>
        (InHole == null || ReferenceEquals(InHole, hole))
        && (!InSecretHoles || hole.IsSecret)
        && (!HoleInOne || score == 1)
        && (!BelowPar || score < hole.Par)
        && (InCourse == null || ReferenceEquals(InCourse, course));
}
