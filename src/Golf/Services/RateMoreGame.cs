using Engine;

namespace Golf;

/// <summary>
/// The back key's last resort: a back press that no screen took this frame opens the quit dialog. Screens that
/// act on the back key take it first (<see cref="TakeBackKey"/>), so one press has one effect. During a hole the
/// back key belongs to the pause panel, so nothing happens here.
/// </summary>
// After every screen, the interface root included (its dialogs answer back in their own late update).
[ExecutionOrder(int.MaxValue - 1)]
public class RateMoreGame : Behaviour
{
    private static int _takenFrame = -1;

    /// <summary>
    /// True once per frame when the back key went down and no one took it yet; the caller then owns the press.
    /// </summary>
    public static bool TakeBackKey()
    {
        if (!InputHelper.PressedBackButton() || _takenFrame == Time.FrameCount) return false;
        _takenFrame = Time.FrameCount;
        return true;
    }

    // Late, after every screen's own Update had the chance to take the press.
    protected override void LateUpdate()
    {
        if (GameScene.CurrentHole != null || QuitGameNormal.IsShown) return;
        if (TakeBackKey()) AskToQuit();
    }

    /// <summary>Opens the quit dialog, through the publisher's layer when it is there.</summary>
    public static void AskToQuit()
    {
        var sdk = VarnelSdk.Instance;
        if (sdk.Alive()) sdk!.OnQuitGame(); else QuitGameNormal.ShowUI();
    }

    public void RateUs() => QuitGameNormal.RateApp();

    public void OpenMoreGame() => QuitGameNormal.MoreGame();

    internal static void ResetStatics() => _takenFrame = -1;
}
