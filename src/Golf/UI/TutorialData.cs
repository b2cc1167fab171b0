/*
 * Plain data read by TutorialUI, which picks the touch or controller variant of text and height.
 */
namespace Golf;

/// <summary>One tutorial: its text keys and how its box is placed.</summary>
public class TutorialData
{
    public enum TutorialType
    {
        CameraLookVert = 0,
        CameraLookHoriz = 1,
        CameraLookFlag = 2,
        AimBall = 3,
        ShootBall = 4,
        RiskyShot = 5,
        AimBall2 = 6,
        CancelShot = 7,
    }

    public TutorialType Type;
    public string? Text;
    public string ControllerText = "";
    public bool ShowGuide;
    public string? GuideAnimTrigger;
    /// <summary>
    /// Multiplies half the box's height: at 1, a box 200 high sits at y = 100 in landscape.
    /// </summary>
    public float PositionScaleY = 1f;
    public float PositionScaleYController = 1f;
    public bool LeftAlign;
}
