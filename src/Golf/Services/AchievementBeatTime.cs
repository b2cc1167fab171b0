/*
 * Judges the stored best time when a course is completed in timed mode, then unlocks at once or
 * reports how many courses are beaten.
 */
namespace Golf;

/// <summary>Beat a course's bronze time in the timed mode (one course, any course, or so many courses).</summary>
public class AchievementBeatTime : Achievement
{
    public CourseData? InCourse;

    public override void Register()
    {
        // Removing the handler first keeps a repeated sign-in from subscribing it twice.
        GameScene.OnCompletedCourse -= OnCompletedCourse;
        GameScene.OnCompletedCourse += OnCompletedCourse;
    }

    private void OnCompletedCourse()
    {
        var scene = GameScene.Instance;
        var course = GameScene.CurrentCourse;
        if (scene == null || !scene.InTimedMode || course == null) return;
        if (!BeatBronze(course) || (InCourse != null && !ReferenceEquals(InCourse, course))) return;
        // The count is taken afresh from stored best times, so replaying a course adds nothing: 2
        // courses with Count 5 report 40 %.
        if (Count == 1) Complete();
        else if (Count > 1) ProgressOf(scene.GameData?.Courses?.Count(c => c != null && c.BestTime >= 1 && c.BestTime < c.TargetTimeBronze) ?? 0);
    }

    private static bool BeatBronze(CourseData c) => c.BestTime >= 1 && c.BestTime <= c.TargetTimeBronze;
}
