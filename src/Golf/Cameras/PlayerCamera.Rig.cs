/*
 * Runs the camera rig around the ball: setup, the intro flight, panning, zoom and framing, and the
 * reset of the view. Start frees the ball, look target and markers from the rig, then either plays
 * an intro path, which hands over through OnEndCameraSpline, or marks the intro as done. After
 * that the look target glides back to the ball, pinches shift it, and UpdateIdleFraming eases the
 * rig towards it. FramingPoint takes over the framing for a shot preview. Both write _sideOffset
 * and _targetDist, which UpdateCameraDistance turns into the camera's local position, so it has to
 * run after them to use the current frame's values.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Golf;

// The camera side: start, framing, field of view, distance and zoom, pinch pan, intro flight, map reset.
public partial class PlayerCamera
{
    /// <summary>
    /// Order matters here: children leave the rig before the rig moves, the angles are read once
    /// the rig has no parent, and the rig is placed last, after the intro branch may have moved the
    /// look target.
    /// </summary>
    protected override void Start()
    {
        _doneInitialCamera = false;
        // A rig placed from a template finds the scene's ball and its own look target.
        if (!Ball.Alive()) Ball = World.FindObjectOfType<GolfBall>();
        if (!CameraObj.Alive()) CameraObj = GetComponentInChildren<Camera>();

        // Having seen the aim tutorial counts as having passed the look tutorials too; the risky
        // tutorial is offered only once the aim one is done and it has not been shown itself.
        bool a = GameData.ShownAimTutorial;
        _passedAimBallTutorial = _shownLookVertTutorial = _passedLookVertTutorial = _passedLookHorizTutorial = _passedLookFlagTutorial = a;
        bool b = GameData.ShownRiskyTutorial;
        _passedRiskyTutorial = _shownRiskyTutorial = b;
        _showRiskyTutorial = a && !b;
        _passedCancelTutorial = GameData.PassedCancelTutorial;
        // With a gamepad the touch-style look steps count as passed and the free-look step is
        // demanded instead, but only while the aim tutorial is still open.
        if (InputHelper.IsUsingGamepad && !_passedAimBallTutorial)
            _passedLookHorizTutorial = _shownLookVertTutorial = _passedLookVertTutorial = _mustShowFreeLookTutorial = true;
        // Comes after the saved flags are applied, so that it overrides them: multiplayer games
        // skip the risky tutorial.
        if (GameScene.InMultiplayerGame)
            _passedRiskyTutorial = _showRiskyTutorial = _shownRiskyTutorial = true;

        // Paired with the removal in OnDestroy; the event would otherwise go on calling a
        // destroyed camera.
        GameScene.OnResetMap += OnResetMap;

        if (!_passedLookFlagTutorial)
        {
            foreach (var hole in World.FindObjectsOfType<GolfHole>())
            {
                // Secret holes are passed over, so the flag tutorial points at the first ordinary
                // hole, and the terrain is taken from that hole's parent.
                if (hole.SecretHole != null) continue;
                _tutorialGolfHole = hole;
                var parent = hole.Transform.Parent;
                _mainTerrain = parent.Alive() ? parent!.GetComponent<Terrain>() : null;
                break;
            }
        }
        // Covers both a skipped search and a hole whose parent has no terrain. PinchRecognized
        // uses this terrain to limit panning.
        if (!_mainTerrain.Alive()) _mainTerrain = World.FindObjectOfType<Terrain>();

        // The arc shadow's parent node is moved and turned in world space, never with the rig.
        if (ArcLineShadowProjector.Alive())
        {
            var shadowParent = ArcLineShadowProjector!.Transform.Parent;
            if (shadowParent != null && shadowParent.IsChildOf(Transform)) shadowParent.SetParent(null, true);
        }
        Detach(PredictionArc, false);
        SetActive(ArcLineShadowProjector, false);
        // The ball and look target must not be children of the rig: the rig follows them, so each
        // move would push its own target along.
        if (BallAlive) Ball!.Transform.SetParent(null, true);
        if (LookTarget.Alive())
        {
            LookTarget!.SetParent(null, true);
            // Level, so anything it carries (the pan's ground plane) lies flat.
            LookTarget.Rotation = Quaternion.Identity;
        }
        Transform.SetParent(null, true);
        Detach(ImpactProjector, false);
        Detach(TouchProjector, false);
        // The markers project straight down whatever the rig's pitch was when they were detached from it.
        var down = Mathx.Euler(90f, 0f, 0f);
        if (ImpactProjector.Alive()) ImpactProjector!.Transform.Rotation = down;
        if (TouchProjector.Alive()) TouchProjector!.Transform.Rotation = down;

        _currentIdleHeight = IdleHeight;
        _recognizer = new PinchRecognizer();
        _recognizer.Recognized += PinchRecognized;
        _recognizer.Completed += PinchCompleted;
        Gestures.Add(_recognizer);
        // Read after the rig is unparented, so these are world angles. OnResetMap returns to the
        // copy in OriginalLookAngles.
        _rigAngles = NormaliseAngles(Transform.EulerAngles);
        OriginalLookAngles = _rigAngles;

        var target = World.FindObjectOfType<CameraTarget>();
        if (target.Alive())
        {
            // Starts the idle clock InitialCameraDuration short of the restore time, so the view
            // rests on the target that long before gliding to the ball. With a restore time of 5
            // and a duration of 2, the clock starts at 3.
            _timeSinceMove = TimeAfterMoveForRestore - InitialCameraDuration;
            var follower = target!.GetComponent<PathFollower>();
            if (follower.Alive())
            {
                // ShowReplay waits while this is set; OnEndCameraSpline clears it.
                _inCameraSpline = true;
                _introPath = follower;
                var final = follower!.FinalNode;
                if (final != null && CameraObj.Alive())
                {
                    // Must happen before the path starts playing, since it moves and turns the
                    // node the flight ends on.
                    if (follower.AllowLookAtFinalNode) PoseFinalNode(final);
                    follower.Target = CameraObj!.Transform;
                    StartGameCoroutine(IntroRoutine(follower));
                }
            }
            else if (LookTarget.Alive()) LookTarget!.Position = target.Transform.Position;
        }
        else
        {
            // With no intro target the return counts as finished, so the look target sits on the
            // ball from the first update instead of gliding there.
            _moveRestoreRatio = 1f;
            _timeSinceMove = TimeAfterMoveForRestore;
            _doneInitialCamera = true;
            _timeSinceCameras = 0f;
        }

        // Without this nothing would end the replay lock on the player's shots.
        if (GameScene.WatchingReplay && GameScene.InOnlineGame) StartRoutine(ShowReplay());

        // Taken after the intro branch, which may have moved the look target;
        // UpdateLookTargetReturn glides from this point to the ball.
        _oldMoveTarget = LookTarget.Alive() ? LookTarget!.Position : BallPos;
        Transform.Position = _oldMoveTarget;
        _oldBlendTargetPos = Transform.Position;

        // Trajectory checks this flag whenever it draws an arc, so a low quality setting keeps the
        // shadow hidden after this point too.
        _canShowArcShadow = QualitySettingData.GetQualityInfo().EnableArcShadow;
        if (!_canShowArcShadow) SetActive(ArcLineShadowProjector, false);
        if (MatchCameraToFogColour && CameraObj.Alive()) CameraObj!.BackgroundColor = RenderSettings.FogColor;
    }

    protected override void OnDestroy()
    {
        GameScene.OnResetMap -= OnResetMap;
        // The recognizer is null if Start never ran, so there may be nothing to unhook.
        if (_recognizer != null)
        {
            _recognizer.Recognized -= PinchRecognized;
            _recognizer.Completed -= PinchCompleted;
            Gestures.Remove(_recognizer);
            _recognizer = null;
        }
        base.OnDestroy();
    }

    private static void Detach(Component? c, bool active)
    {
        if (!c.Alive()) return;
        c!.Transform.SetParent(null, true);
        c.GameObject.SetActive(active);
    }

    /// <summary>
    /// Pitch and roll become signed, so 350 degrees turns into -10. Without this, the MaxPitch cap
    /// in FramingPoint would treat a slight upward tilt as a huge downward one. Yaw is left as it
    /// is.
    /// </summary>
    private static Vector3 NormaliseAngles(Vector3 e) =>
        new(Mathx.DeltaAngle(0f, e.X), e.Y, Mathx.DeltaAngle(0f, e.Z));

    /// <summary>The path's last node takes the camera's resting pose, so the flight ends where play starts.</summary>
    private void PoseFinalNode(Transform final)
    {
        var cam = CameraObj!.Transform;
        // Saved before the camera is moved to the node, because its direction is needed below to
        // set the resting offset.
        var local = cam.LocalPosition;
        cam.Position = final.Position;
        var toBall = BallPos - cam.Position;
        // Skips the turn when the node lies within 0.0001 units of the ball, where there is no
        // direction to look along.
        if (toBall.LengthSquared() > 1e-8f)
        {
            var rot = Mathx.LookRotation(toBall);
            final.Rotation = rot;
            Transform.Rotation = rot;
            _rigAngles = NormaliseAngles(Transform.EulerAngles);
        }
        var dir = Mathx.Normalized(local);
        if (dir == Vector3.Zero) dir = -Vector3.UnitZ;
        cam.LocalPosition = dir * IdleHeight;
        cam.LocalRotation = Quaternion.Identity;
        // The camera now stands at its resting offset from the turned rig, so the node takes that
        // position and the flight ends there.
        final.Position = cam.Position;
    }

    /// <summary>
    /// Starts the flight, then freezes scaled time for half a second. The wait uses a real-time
    /// timer because a scaled one would never expire at time scale 0.
    /// </summary>
    private IEnumerator IntroRoutine(PathFollower follower)
    {
        follower.Play(OnEndCameraSpline);
        Time.TimeScale = 0f;
        var wait = new GameRealTimer(0f);
        wait.Start(0.5f);
        while (!wait.Expired) yield return null;
        // The world stood still for the first half second; a pause opened meanwhile keeps it still.
        if (!TimeHelper.Paused) Time.TimeScale = 1f;
    }

    /// <summary>End callback of the intro path: the rig takes over where the flight left the camera.</summary>
    public void OnEndCameraSpline()
    {
        _inCameraSpline = false;
        if (LookTarget.Alive()) LookTarget!.Position = Transform.Position;
        if (CameraObj.Alive())
        {
            // The camera's world rotation is read before the rig turns, then moved onto the rig.
            // With the local rotation cleared, the view direction stays the same and there is no
            // jump.
            var camRot = CameraObj!.Transform.Rotation;
            Transform.Rotation = camRot;
            CameraObj.Transform.LocalRotation = Quaternion.Identity;
        }
        _rigAngles = NormaliseAngles(Transform.EulerAngles);
        RigAngles = _rigAngles;
        OriginalLookAngles = _rigAngles;
        _timeActive = TimeBeforeTutorial;
        _timeSinceCameras = 0f;
        _doneInitialCamera = true;
    }

    // ---- look target and field of view ----

    private void UpdateLookTargetReturn()
    {
        _timeSinceMove += FrameTime;
        if (!LookTarget.Alive()) return;
        // The return starts once the pan has been idle long enough, or at once when aiming begins.
        // Until then the look target stays where it was left.
        if (_timeSinceMove > TimeAfterMoveForRestore || _aimingBall)
        {
            // Gains 1 per second, so the glide takes one second; the end point is the ball's
            // current position, so a moving ball is still met.
            _moveRestoreRatio = Mathx.MoveTowards(_moveRestoreRatio, 1f, FrameTime);
            float q = EasingHelper.EaseInOutCubic(0f, 1f, _moveRestoreRatio);
            var p = Vector3.Lerp(_oldMoveTarget, BallPos, q);
            // A ball sinking in water pulls the view down only a little.
            if (p.Y < 0f) p.Y = Mathx.Lerp(p.Y, -3f, MathF.Min(1f, -0.25f * p.Y));
            // Worked heights: a Y of -2 gives a blend of 0.5 and a result of -2.5; from -4 down
            // the result stays at -3.
            LookTarget!.Position = p;
            // The intro counts as done halfway through the glide, not at its end.
            if (!_doneInitialCamera && _moveRestoreRatio >= 0.5f)
            {
                _doneInitialCamera = true;
                _timeSinceCameras = 0f;
            }
        }
    }

    private void UpdateFieldOfView()
    {
        if (!CameraObj.Alive()) return;
        // A ball lying out of bounds counts as moving, so the focus field of view holds until it
        // is back in play.
        bool moving = BallAlive && (!Ball!.IsResting() || Ball.IsOutOfBounds());
        _focusInterp = Mathx.MoveTowards(_focusInterp, moving ? 1f : 0f, GameStep);
        CameraObj!.FieldOfView = EasingHelper.EaseInOutCubic(MaxFOV, FocusFOV, _focusInterp);
    }

    // ---- zoom and pinch ----

    /// <summary>Wheel zoom and the spring-back of an overshoot to the limits.</summary>
    public void UpdateZoom(bool forceUpdate)
    {
        float w = Input.MouseScrollDelta.Y;
        // Zoom may pass either limit by the stretch buffer; the spring-back below then eases it to
        // the limit.
        float lo = NearHeight - IdleHeightStretchBuffer, hi = MaxIdleHeight + IdleHeightStretchBuffer;
        if (w != 0f)
        {
            _currentIdleHeight = Math.Clamp(_currentIdleHeight - 3f * w, lo, hi);
            // Restarting the ratio and storing the height belong together: the spring-back eases
            // from the stored height, so a stale one would make the camera jump.
            _pinchRestoreRatio = 0f;
            _idleHeightAtPinchEnd = _currentIdleHeight;
        }
        else if (!_isPinching || forceUpdate)
        {
            // Takes one second and does nothing to a height already within the limits. While
            // fingers are down it runs only when forceUpdate is set.
            _pinchRestoreRatio = Mathx.MoveTowards(_pinchRestoreRatio, 1f, FrameTime);
            if (_currentIdleHeight < NearHeight)
                _currentIdleHeight = EasingHelper.EaseInOutCubic(_idleHeightAtPinchEnd, NearHeight, _pinchRestoreRatio);
            else if (_currentIdleHeight > MaxIdleHeight)
                _currentIdleHeight = EasingHelper.EaseInOutCubic(_idleHeightAtPinchEnd, MaxIdleHeight, _pinchRestoreRatio);
        }
    }

    public void PinchRecognized(PinchRecognizer pinch)
    {
        if (!IntroCameraFinished || TimeHelper.Paused) return;
        if (_aimingBall)
        {
            // Once the pull has gone far enough a pinch is ignored; before that it cancels the aim
            // and clears the arc and marker.
            if (_hasAimedEnough) return;
            _aimingBall = _blendingFromTouch = false;
            RaiseCancelPrompt(false);
            _draggingCamera = true;
            HideArc();
            SetActive(ImpactProjector, false);
            _rotateSpeed = Vector2.Zero;
        }
        if (!BallRestingInPlay) return;
        if (!_isPinching)
        {
            _isPinching = true;
            _draggingCamera = false;
            _idleHeightAtPinchStart = _currentIdleHeight;
            // Our recognizer reports its first update after the fingers moved; start from where they went down.
            _lastTouchPos = pinch.TouchLocation - pinch.DeltaLocation;
        }
        // Spreading the fingers brings the camera closer: from height 10, going from 100 to 200
        // apart gives 5, before clamping. The check avoids dividing by zero.
        if (pinch.Distance > 0f)
        {
            _currentIdleHeight = Math.Clamp(_idleHeightAtPinchStart * pinch.StartDistance / pinch.Distance,
                NearHeight - IdleHeightStretchBuffer, MaxIdleHeight + IdleHeightStretchBuffer);
        }
        if (pinch.TouchLocation != _lastTouchPos && CameraObj.Alive() && LookTarget.Alive())
        {
            int mask = MiscHelper.GetLayerMask("LookTest");
            var rNew = CameraObj!.ScreenPointToRay(pinch.TouchLocation);
            var rOld = CameraObj.ScreenPointToRay(_lastTouchPos);
            // Both touch points are cast onto the ground and the target moves by old minus new, so
            // the ground seems to stick to the fingers. If either ray misses, the pan is skipped
            // for this update.
            if (Physics.Raycast(rNew, out var hNew, 200f, mask) && Physics.Raycast(rOld, out var hOld, 200f, mask))
            {
                var p = LookTarget!.Position + (hOld.Point - hNew.Point);
                if (_mainTerrain.Alive())
                {
                    var bounds = _mainTerrain!.GetBounds();
                    p.X = Math.Clamp(p.X, bounds.XMin - 5f, bounds.XMax + 5f);
                    // The terrain bounds are two-dimensional, so their Y range limits world Z. The
                    // pan may go 5 units past each edge.
                    p.Z = Math.Clamp(p.Z, bounds.YMin - 5f, bounds.YMax + 5f);
                }
                LookTarget.Position = p;
            }
            _lastTouchPos = pinch.TouchLocation;
        }
        // Each pinch update restarts the idle clock and both easings, so the glide to the ball and
        // the zoom spring-back begin from where the last update left them.
        _timeSinceMove = 0f;
        _moveRestoreRatio = 0f;
        _pinchRestoreRatio = 0f;
        _oldMoveTarget = LookTarget.Alive() ? LookTarget!.Position : _oldMoveTarget;
        _idleHeightAtPinchEnd = _currentIdleHeight;
    }

    public void PinchCompleted(PinchRecognizer pinch) => _isPinching = false;

    // ---- framing ----

    private Vector3 FramingPoint()
    {
        var shot = _preview;
        float target = 0f;
        // A touch half a screen left of its start gives a quarter of AimArcOffset, half a screen
        // right gives all of it. Putts stay centred.
        if (!shot.IsPutt)
            target = MathHelper.MapValueOntoRangeSmooth(_p.X / W - _startTouch, -0.5f, 0.5f, AimArcOffset * 0.25f, AimArcOffset);
        _sideOffset = EasingHelper.EaseInQuad(0f, target, shot.PowerFraction);

        var ang = RigAngles;
        float pitchTarget = Mathx.Lerp(NearPitch, FarPitch, shot.StrengthRatio);
        float delta = Mathx.DeltaAngle(ang.X, pitchTarget);
        float stepDeg = 50f * FrameTime;
        // Pitch turns at most 50 degrees per second towards its target, so a sudden change in
        // strength does not snap the view.
        ang.X += Math.Clamp(delta, -stepDeg, stepDeg);
        ang.X = MathF.Min(ang.X, MaxPitch);
        RigAngles = ang;

        float ratio = shot.IsRisky ? PowerShotCameraFocusRatio
            : shot.IsPutt ? PuttingCameraFocusRatio
            : Mathx.Lerp(MinCameraFocusRatio, MaxCameraFocusRatio, shot.StrengthRatio);
        var ball = BallPos;
        // A ratio of 0 centres the ball and 1 the predicted focus: with the ball at X 0, the focus
        // at X 20 and a ratio of 0.5, the rig looks at X 10. The ball's own height is kept below.
        var blend = Vector3.Lerp(ball, shot.Focus, ratio);
        _targetDist = shot.IsPutt ? Mathx.Lerp(NearHeightPutting, FarHeightPutting, shot.StrengthRatio)
            : Mathx.Lerp(NearHeight, FarHeight, shot.StrengthRatio);
        return new Vector3(blend.X, ball.Y, blend.Z);
    }

    /// <summary>
    /// Jumps without easing, and records the spot so that the next idle blend starts here and not
    /// at an older position.
    /// </summary>
    private void PlaceRig(Vector3 p)
    {
        Transform.Position = p;
        _targetBlendRatio = 0f;
        _oldBlendTargetPos = p;
    }

    /// <summary>Frames outside aiming; <paramref name="releaseTarget"/> is the framing point of a release frame.</summary>
    private void UpdateIdleFraming(Vector3? releaseTarget)
    {
        _sideOffset = Mathx.MoveTowards(_sideOffset, 0f, 2f * FrameTime);
        var target = releaseTarget ?? (LookTarget.Alive() ? LookTarget!.Position : BallPos);
        if (BallAlive && Ball!.IsResting() && Ball.IsOutOfBounds())
        {
            PlaceRig(target);
        }
        else
        {
            // The blend lasts one second from the last placed position. The target is read afresh
            // each frame, so at ratio 1 the rig follows it exactly.
            _targetBlendRatio = Mathx.MoveTowards(_targetBlendRatio, 1f, FrameTime);
            Transform.Position = new Vector3(
                EasingHelper.EaseInOutCubic(_oldBlendTargetPos.X, target.X, _targetBlendRatio),
                EasingHelper.EaseInOutCubic(_oldBlendTargetPos.Y, target.Y, _targetBlendRatio),
                EasingHelper.EaseInOutCubic(_oldBlendTargetPos.Z, target.Z, _targetBlendRatio));
        }
        // While the ball moves the last distance is kept; it changes only once the ball has come
        // to rest.
        if (!_aimingBall && BallAlive && Ball!.IsResting())
            _targetDist = Ball.IsOutOfBounds() ? FarHeight : _currentIdleHeight;
    }

    // ---- camera distance and touch marker ----

    private void RestartDistanceBlend()
    {
        _cameraDistLerp = 0f;
        // Starts from the distance the camera has now, so a new target distance causes no jump.
        _initCameraDist = CameraObj.Alive() ? CameraObj!.Transform.LocalPosition.Length() : 0f;
    }

    private void UpdateCameraDistance()
    {
        bool restingInPlay = BallRestingInPlay;
        // Fires only on the frame the ball comes to rest in play, by comparing with the state
        // stored at the end of the previous call.
        if (restingInPlay && !_ballWasSleeping) RestartDistanceBlend();
        // Aiming cancels a pending instant change, so the distance eases in. The flag serves a
        // single call and is cleared below.
        if (_aimingBall) _blendCameraHeightInstantly = false;
        _cameraDistLerp = Mathx.MoveTowards(_cameraDistLerp, 1f, 0.75f * FrameTime);
        float dist = _firstStep || _blendCameraHeightInstantly
            ? _targetDist
            : MathHelper.SmoothLerp(_initCameraDist, _targetDist, _cameraDistLerp);
        _blendCameraHeightInstantly = false;

        if (CameraObj.Alive())
        {
            var local = CameraObj!.Transform.LocalPosition;
            local.X = 0f;
            var n = Mathx.Normalized(local);
            // A camera sitting exactly on the rig has no direction to scale, so it is placed
            // straight behind.
            if (n == Vector3.Zero) n = -Vector3.UnitZ;
            CameraObj.Transform.LocalPosition = new Vector3(_sideOffset, n.Y * dist, n.Z * dist);
        }

        if (BallAlive && Ball!.IsResting())
        {
            bool show = _passedLookFlagTutorial && !_aimingBall && !Ball.IsOutOfBounds();
            if (TouchProjector.Alive())
            {
                // The active state is tested before SetActive, so the ready sound plays when the
                // marker appears and not on every frame it is shown.
                if (show && !TouchProjector!.GameObject.ActiveSelf && !string.IsNullOrEmpty(BallReadySound))
                    Audio.Play(BallReadySound);
                SetActive(TouchProjector, show);
                if (show)
                {
                    TouchProjector!.Transform.Position = BallPos + new Vector3(0f, 1f, 0f);
                    TouchProjector!.OrthographicSize = MathHelper.MapValueOntoRange(dist, NearHeight, MaxIdleHeight, 1f, 1.5f);
                }
            }
        }
        else SetActive(TouchProjector, false);
        // Stays last: the next call needs this value to notice the ball coming to rest.
        _ballWasSleeping = restingInPlay;
    }

    // ---- map reset ----

    public void OnResetMap()
    {
        // Returns to the angles stored in Start, or to those the intro flight ended with if one
        // played.
        RigAngles = OriginalLookAngles;
        RaiseCancelPrompt(false);
        // Drops an aim or drag in progress, so a touch held through the reset cannot carry on into
        // the new attempt.
        _inToggleAimMode = _hasAimedEnough = _draggingCamera = _aimingBall = _blendingFromTouch = false;
        _rotateSpeed = Vector2.Zero;
        HideArc();
        SetActive(ImpactProjector, false);
        if (!_shownRiskyTutorial && GameData.ShownAimTutorial) _showRiskyTutorial = true;
    }
}
