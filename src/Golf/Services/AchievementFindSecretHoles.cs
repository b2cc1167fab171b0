/*
 * Turns a won hole that leads to a secret one into an unlock, or into a total recounted from the
 * courses' found flags.
 */
namespace Golf;

/// <summary>Find a given secret hole, any secret hole, or so many of them.</summary>
public class AchievementFindSecretHoles : Achievement
{
    public HoleData? Hole;

    public override void Register()
    {
        if (Completed) return;
        GameScene.OnHoleWon -= OnHoleWon;
        GameScene.OnHoleWon += OnHoleWon;
    }

    private void OnHoleWon(GolfHole? cup, HoleData? secretHole)
    {
        var found = secretHole ?? cup?.SecretHole;
        if (found == null) return;
        if (Hole != null)
        {
            if (ReferenceEquals(Hole, found)) Complete();
            return;
        }
        if (Count == 1) { Complete(); return; }
        // The hole just found is skipped in the loop and added as 1, so the total is the same
        // whether or not its SecretFound is set yet: two others with Count 5 report 60 %.
        int others = 0;
        foreach (var course in GameScene.Instance?.GameData?.Courses ?? Array.Empty<CourseData?>())
            foreach (var h in course?.Holes ?? Array.Empty<HoleData?>())
                if (h != null && h.IsSecret && h.SecretFound && !ReferenceEquals(h, found)) others++;
        ProgressOf(1 + others);
    }
}
