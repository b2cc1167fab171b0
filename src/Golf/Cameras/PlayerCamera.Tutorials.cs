/*
 * Teaches the camera and the shot step by step, with a shown and a passed flag guarding most
 * steps. UpdateTutorialStart opens the first box after a delay, camera drags feed
 * UpdateTutorialTracking, and when a goal is met the box is completed with a callback that shows
 * the next one. The look steps share one angle counter, which has to return to zero before the
 * next step can count.
 */
using System.Numerics;
using Engine;

namespace Golf;

// The chain of camera tutorials: look up and down, look round, find the flag, aim, shoot, risky, cancel.
public partial class PlayerCamera
{
    /// <summary>
    /// Degrees of movement added up, not net rotation: 12 up and 9 back down make 21 and pass.
    /// </summary>
    private const float TutorialAngleToPass = 20f;

    /// <summary>
    /// Does nothing without a box. If no stored entry is found, the box gets a new one that carries
    /// just the type.
    /// </summary>
    private void ShowTutorial(TutorialUI? box, TutorialData.TutorialType type)
    {
        if (box == null) return;
        box.ShowTutorial(Data?.GetTutorial(type) ?? new TutorialData { Type = type });
    }

    // Without an interface root (a bare scene) there is no box to fade: the chain goes straight on.
    private static void CompleteTutorial(TutorialUI? box, Action? onFinished)
    {
        if (box != null) box.CompleteTutorial(onFinished);
        else onFinished?.Invoke();
    }

    private void UpdateTutorialStart()
    {
        // An opponent's replay is no time to teach looking round and aiming: the player cannot shoot. The boxes
        // wait for the player's own shots on the hole, and their countdown starts only then.
        if (ReplayLock) { _timeActive = 0f; return; }
        if (!(_timeActive > TimeBeforeTutorial)) return;
        // One box at most opens per call, and its flag is set first so that it opens once.
        if (!_shownLookVertTutorial)
        {
            _shownLookVertTutorial = true;
            _totalTutorialCamAnglesMoved = 0f;
            ShowTutorial(GameUI.TutorialUI, TutorialData.TutorialType.CameraLookVert);
        }
        else if (_mustShowFreeLookTutorial && !_shownFreeLookTutorial)
        {
            _shownFreeLookTutorial = true;
            _totalTutorialCamAnglesMoved = 0f;
            ShowTutorial(GameUI.TutorialUI, TutorialData.TutorialType.CameraLookHoriz);
        }
        else if (_showRiskyTutorial && !_shownRiskyTutorial)
        {
            _shownRiskyTutorial = true;
            ShowTutorial(GameUI.TutorialUI, TutorialData.TutorialType.RiskyShot);
        }
    }

    private Vector3 CameraAngles =>
        CameraObj.Alive() ? CameraObj!.Transform.EulerAngles : Transform.EulerAngles;

    /// <summary>
    /// Sets the baseline when a drag starts, so rotation from before the drag is not counted.
    /// </summary>
    private void StartTutorialTracking() => _lastTutorialCamAngles = CameraAngles;

    private void UpdateTutorialTracking()
    {
        if (!_passedLookVertTutorial)
        {
            // Locks yaw so the drag teaches vertical looking alone; the next step locks pitch in
            // the same way.
            _rotateSpeed.Y = 0f;
            Track(0, OnLookVertTutorialFinished);
        }
        else if (!_passedLookHorizTutorial)
        {
            _rotateSpeed.X = 0f;
            Track(1, OnLookHorizTutorialFinished);
        }
        else if (_shownFreeLookTutorial && !_passedFreeLookTutorial)
        {
            Track(1, OnLookHorizTutorialFinished);
        }
        else if (!_passedLookFlagTutorial && _tutorialGolfHole.Alive() && CameraObj.Alive())
        {
            var cam = CameraObj!.Transform;
            float yaw = cam.EulerAngles.Y;
            float toHole = MathHelper.AngleFromSourceToTargetPos(cam, yaw, _tutorialGolfHole!.Transform.Position);
            // The flag counts as found when the camera's yaw is within 1 degree of the hole and
            // the rig is pitched below 50.
            if (MathF.Abs(toHole) <= 1f && RigAngles.X < 50f)
            {
                // Set before the box completes, otherwise further drag frames would complete it
                // again.
                _passedLookFlagTutorial = true;
                CompleteTutorial(GameUI.TutorialUI, OnLookFlagTutorialFinished);
            }
        }
    }

    private void Track(int axis, Action onPassed)
    {
        // Once past the goal, nothing more is counted until the callback resets the total, so the
        // box is not completed twice.
        if (_totalTutorialCamAnglesMoved > TutorialAngleToPass) return;
        var now = CameraAngles;
        float before = axis == 0 ? _lastTutorialCamAngles.X : _lastTutorialCamAngles.Y;
        float after = axis == 0 ? now.X : now.Y;
        // DeltaAngle handles the wrap: from 359 to 2 degrees counts as 3, not 357.
        _totalTutorialCamAnglesMoved += MathF.Abs(Mathx.DeltaAngle(before, after));
        _lastTutorialCamAngles = now;
        if (_totalTutorialCamAnglesMoved > TutorialAngleToPass)
            CompleteTutorial(GameUI.TutorialUI, onPassed);
    }

    public void OnLookVertTutorialFinished()
    {
        _totalTutorialCamAnglesMoved = 0f;
        _passedLookVertTutorial = true;
        ShowTutorial(GameUI.TutorialUI, TutorialData.TutorialType.CameraLookHoriz);
    }

    public void OnLookHorizTutorialFinished()
    {
        _totalTutorialCamAnglesMoved = 0f;
        // Turning sideways also satisfies the free look step, so both flags are set and that step
        // is not asked for again.
        _passedLookHorizTutorial = _passedFreeLookTutorial = true;
        ShowTutorial(GameUI.TutorialUI, TutorialData.TutorialType.CameraLookFlag);
    }

    public void OnLookFlagTutorialFinished()
    {
        _passedLookFlagTutorial = true;
        ShowTutorial(GameUI.TutorialUI, TutorialData.TutorialType.AimBall);
    }

    public void OnAimTutorialFinished()
    {
        _passedAimBallTutorial = true;
        // If the ball is already moving when the aim box finishes, the player has shot, so the
        // lesson is recorded as shown instead of asking for a shot.
        if (!_aimingBall && BallAlive && !Ball!.IsResting()) GameData.ShownAimTutorial = true;
        else ShowTutorial(GameUI.TutorialUI, TutorialData.TutorialType.ShootBall);
    }
}
