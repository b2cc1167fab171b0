using Engine;

namespace Golf;

/// <summary>Marks a terrain of the course-selection map with the course (and hole) it shows.</summary>
public class SceneSelection : Behaviour
{
    public const float X_OFFSET_PER_COURSE = 14f;

    public CourseData? Course;
    public HoleData? Hole;
}
