/*
 * Turns pointer, stick and confirm input into rig rotation and a launched ball, one OnUpdate at a
 * time. The stages share _p, the stick values and _lastTouch, so their order matters: UpdateSticks
 * may replace the pointer position, then a press starts a drag or an aim, then steering sets the
 * yaw directly or through _rotateSpeed, which UpdateOrbitMotion integrates. While aiming,
 * UpdateAimingFrame turns the pull into a power fraction and ComputeLaunch stores the outcome in
 * _preview. Release launches from that same preview, so ComputeLaunch has to run earlier in the
 * frame.
 */
using System.Numerics;
using Engine;

namespace Golf;

// The frame step and the shot input: orbit, aim, power zones, risky shots, cancel zones and the release.
public partial class PlayerCamera
{
    /// <summary>
    /// Kept here instead of being read back from the transform, so yaw can run past 360 and the
    /// pitch clamp works on the value last written. Write through RigAngles, or the transform falls
    /// behind.
    /// </summary>
    private Vector3 _rigAngles;
    private ShotPreview _preview;

    // Locals of one frame step shared by its stages.
    private Vector3 _p;
    private float _stickL, _stickV;
    private bool _stickInput;
    private float _currentDist;

    private Vector3 RigAngles
    {
        get => _rigAngles;
        set
        {
            _rigAngles = value;
            Transform.EulerAngles = value;
        }
    }

    private static float W => Screen.Width;
    private static float Ht => Screen.Height;
    private static float Dpi => Screen.Dpi;

    /// <summary>Scaled frame time.</summary>
    private static float FrameTime => Time.DeltaTime;

    /// <summary>The game clock's capped step.</summary>
    private static float GameStep => TimeHelper.GameTime.DeltaTime;

    private static float Now => Time.TimeSinceStart;

    // A press on interface that takes the pointer (a button, a dialog) is the interface's, never also the world's.
    private static bool PointerDown => Input.GetMouseButtonDown(0) && !(EventSystem.Current?.IsPointerOverUI() ?? false);
    private static bool PointerHeld => Input.GetMouseButton(0);
    private static bool PointerUp => Input.GetMouseButtonUp(0);

    /// <summary>
    /// Blocks aiming and the tutorial boxes; a pointer or stick can still orbit the camera.
    /// </summary>
    private bool ReplayLock => GameScene.WatchingReplay && GameScene.InOnlineGame;

    public override void OnUpdate()
    {
        bool paused = TimeHelper.Paused;
        if (_inCameraSpline || paused)
        {
            // Remember the pause so the press that ends it is not also taken as the start of an aim.
            if (paused) _wasPaused = true;
            return;
        }

        float dt = FrameTime;
        _timeActive += dt;
        _timeSinceCameras += dt;
        var data = Data;
        if (data != null) data.Stats.TimePlayed += dt;

        if (!_isPinching) UpdateLookTargetReturn();
        UpdateFieldOfView();
        // Both distances start from the camera's present one; StartAiming may replace the target
        // later in the frame.
        _currentDist = CameraObj.Alive() ? CameraObj!.Transform.LocalPosition.Length() : 0f;
        _targetDist = _currentDist;

        _p = GetMousePos();
        UpdateTutorialStart();
        UpdateSticks();
        UpdateMarkerFade();

        // Looking round is allowed once the ball has rested or bounced, or at once after a putt,
        // but not during a shot's first flight.
        bool ballFree = BallAlive && (Ball!.IsResting() || Ball.DoneFirstBounce || _wasPutt);
        // Noted every frame, not only while aiming: a stale value from the last aim let the confirm press that
        // starts the next aim also release it at once, with no power.
        _toggleAtFrameStart = _inToggleAimMode;
        // An aim begun in UpdateTouchStart skips this steering but still reaches UpdateAimingFrame
        // below in the same frame, so a preview exists from its first frame.
        if (_aimingBall) UpdateAimSteering();
        else if (ballFree)
        {
            if (BallRestingInPlay) UpdateZoom(false);
            if (!_draggingCamera) UpdateTouchStart();
        }

        UpdateOrbitDrag();
        UpdateOrbitMotion();

        if (_aimingBall && BallAlive) UpdateAimingFrame();
        else UpdateIdleFraming(null);

        UpdateCameraDistance();
        // Paused is false by now, so this clears the flag once the first running step has used it.
        _wasPaused = paused;
        _firstStep = false;
    }

    // ---- sticks ----

    private void UpdateSticks()
    {
        float h = InputHelper.GetHorizAxis();
        float v = InputHelper.GetVertAxis();
        // The alternative axis is left out while aiming, because the vertical stick then sets the
        // shot power.
        if (v == 0f && !_aimingBall) v = InputHelper.GetAltVertLookAxis();
        _stickL = ControllerAxisCurve.Evaluate(MathF.Abs(h)) * Mathx.Sign(h);
        if (h == 0f) _stickL = 0f;
        if (_aimingBall) _stickL = -_stickL;
        _stickV = v == 0f ? 0f : MathHelper.SmoothLerp(0f, 1f, MathF.Abs(v)) * Mathx.Sign(v);
        _stickInput = _stickL != 0f || _stickV != 0f;
        // Sticks act as a virtual pointer that moves away from _lastTouch. At full deflection with
        // strength 0.01 on a 1920 wide screen it moves 19.2 pixels, which UpdateOrbitDrag turns
        // into 19.2 * 10000 / 1920 = 100 degrees per second, whatever the width. _usingSticks
        // still holds the previous frame's value here.
        if (_usingSticks || _inToggleAimMode)
        {
            if (_draggingCamera)
            {
                _p.X = _lastTouch.X + _stickL * W * PadLookStrengthX;
                _p.Y = _lastTouch.Y + PadLookStrengthY * _stickV * Ht;
            }
            else
            {
                _p.X = _lastTouch.X + _stickL * W * PadAimStrengthX;
            }
        }
    }

    // ---- touch start ----

    private void UpdateTouchStart()
    {
        bool confirm = InputHelper.PressedConfirmButton();
        bool pointerDown = PointerDown;
        // The first frame after a pause belongs to the press that ended it.
        if (_wasPaused) { pointerDown = false; confirm = false; }
        bool runs = pointerDown || (confirm && (_stickInput || !_wasPaused)) || (_stickInput && !confirm);
        if (!runs) return;

        var b = BallScreenPos();
        // Measured on screen, without depth. With a known DPI the ball's reach is a quarter inch,
        // so 160 DPI gives 40 pixels; otherwise it is 100 pixels.
        float dist = new Vector2(_p.X - b.X, _p.Y - b.Y).Length();
        // A stick alone only looks round: on the desktop the idle mouse may rest on the ball, and an aim started
        // that way could only be let go with the mouse.
        bool near = (pointerDown || confirm) && (Dpi > 0f ? dist / Dpi < 0.25f : dist < 100f);

        // Confirm needs no pointing: the position is moved onto the ball and the aim stays on
        // without a held button until a later press releases it.
        if (confirm)
        {
            _inToggleAimMode = true;
            _hasUsedSticks = true;
            near = true;
            _p = new Vector3(b.X, b.Y, 0f);
        }
        else _inToggleAimMode = false;

        // _hasUsedSticks outlasts the stick movement and keeps stick steering and stick power in
        // force until a pointer press without stick input clears it.
        if (_stickInput) _usingSticks = _hasUsedSticks = true;
        else if (pointerDown) _hasUsedSticks = false;

        if (near && !_isPinching && Ball!.CanAim() && !ReplayLock)
        {
            // Until the flag tutorial is passed, a press on an aimable ball starts neither an aim
            // nor a drag.
            if (_passedLookFlagTutorial) StartAiming();
            else _inToggleAimMode = false;
        }
        else if (!_draggingCamera && IntroCameraFinished && !confirm)
        {
            _draggingCamera = true;
            StartTutorialTracking();
        }
        else if (confirm) _inToggleAimMode = false;
        // Makes the next delta start from this press; otherwise the camera would jump by the
        // distance from the previous touch.
        _lastTouch = _p;
    }

    private Vector3 BallScreenPos() =>
        CameraObj.Alive() ? CameraObj!.WorldToScreenPoint(BallPos) : new Vector3(W / 2f, Ht / 2f, 0f);

    /// <summary>
    /// Takes the present pointer and rig angles as origins, so both pull and turn begin at zero and
    /// the view does not jump when the aim starts.
    /// </summary>
    private void StartAiming()
    {
        RestartDistanceBlend();
        _targetDist = NearHeight;
        _hadRiskyShot = false;
        _blendingFromTouch = true;
        _aimingBall = true;
        _aimedWithTouch = false;
        _aimTime = 0f;
        _lastAimTouch = _p;
        _timeAimIsStuck = 0f;
        _startTouch = _startTouchForAim = _lastAimAmount = _p.X / W;
        _wasAiming = _hasAimedEnough = false;
        _startAimAngle = RigAngles;
        _lastStickAimRatio = 0f;
        if (!_passedAimBallTutorial)
        {
            _passedAimBallTutorial = true;
            CompleteTutorial(GameUI.TutorialUI, OnAimTutorialFinished);
        }
        // The cancel hint waits for a pointer aim after the aim tutorial has been shown, and gives
        // way to a risky tutorial that is still pending.
        if (!_shownCancelTutorial && !_passedCancelTutorial && !_inToggleAimMode && GameData.ShownAimTutorial
            && (!_showRiskyTutorial || _passedRiskyTutorial))
        {
            _shownCancelTutorial = true;
            ShowTutorial(GameUI.SecondaryTutorialUI, TutorialData.TutorialType.CancelShot);
        }
    }

    // ---- aim steering ----

    private bool _toggleAtFrameStart;

    /// <summary>
    /// A pointer sets yaw as an absolute offset from where the aim began, while a stick sets a
    /// turning speed.
    /// </summary>
    private void UpdateAimSteering()
    {
        bool confirm = InputHelper.PressedConfirmButton();
        // Runs before UpdateOrbitMotion, so leftover spin cannot turn the camera between the last
        // preview and the launch.
        if (PointerUp || (_inToggleAimMode && _usingSticks && confirm))
        {
            _rotateSpeed = Vector2.Zero;
        }
        else if (_stickInput || _hasUsedSticks)
        {
            _usingSticks = _stickInput;
            if (_stickInput) _hasUsedSticks = true;
            // With the stick centred the position does not change, so the old speed is left to
            // decay in UpdateOrbitMotion instead of stopping dead.
            if (_p.X != _lastTouch.X) _rotateSpeed.Y = (_p.X - _lastTouch.X) * 10000f / W;
        }
        else
        {
            _usingSticks = false;
            float o = _p.X / W;
            // Compared with the previous frame, so slow movement also counts as holding still.
            // After the wait, a pointer more than 5% of the width from its origin becomes the new
            // origin at the current yaw, which brings back the gentle start of the curve without a
            // jump.
            if (MathF.Abs(o - _lastAimAmount) < 0.01f)
            {
                _timeAimIsStuck += FrameTime;
                if (_timeAimIsStuck > AimTimeBeforeCurveReset && MathF.Abs(o - _startTouchForAim) > 0.05f)
                {
                    _startTouchForAim = o;
                    _startAimAngle.Y = RigAngles.Y;
                    _timeAimIsStuck = 0f;
                }
            }
            else _timeAimIsStuck = 0f;
            _lastAimAmount = o;
            // Half a screen width is full turn. From an origin of 0.5, the right edge gives d = 1,
            // the curve gives 1, and the yaw moves by -179 degrees, or +179 when inverted.
            float d = Math.Clamp(o - _startTouchForAim, -0.5f, 0.5f) * 2f;
            float s = GameData.InvertAimDir ? Mathx.Sign(d) : Mathx.Sign(-d);
            float a = W > Ht ? AimAmountCurve.Evaluate(MathF.Abs(d)) : AimAmountCurvePortrait.Evaluate(MathF.Abs(d));
            var ang = RigAngles;
            ang.Y = _startAimAngle.Y + s * a * AimAmountAtEdges;
            RigAngles = ang;
            // The yaw was just set outright; remaining speed would be added on top by
            // UpdateOrbitMotion.
            _rotateSpeed.Y = 0f;
        }
        _lastTouch = _p;
    }

    // ---- orbit ----

    private void UpdateOrbitDrag()
    {
        if (PointerHeld || _stickInput || _inToggleAimMode)
        {
            // Input held for an aim is handled in UpdateAimSteering, so the speeds are left alone
            // here.
            if (!_draggingCamera) return;
            if (!(_usingSticks && _p.X == _lastTouch.X && !_inToggleAimMode))
                _rotateSpeed.Y = (_p.X - _lastTouch.X) * 10000f / W;
            // Moving 1% of the screen height in one frame gives 30 degrees per second.
            _rotateSpeed.X = (_lastTouch.Y - _p.Y) * 3000f / Ht;
            _lastTouch = _p;
            // Must follow the speed assignments and precede UpdateOrbitMotion, because a tutorial
            // may zero one axis to lock it.
            UpdateTutorialTracking();
            if (_moveRestoreRatio == 0f) _timeSinceMove = 0f;
        }
        else if (_draggingCamera)
        {
            _usingSticks = false;
            _draggingCamera = false;
            // Caps the spin a flick leaves behind; at 1000 degrees per second, yaw alone runs out
            // in about a third of a second.
            _rotateSpeed.Y = Math.Clamp(_rotateSpeed.Y, -1000f, 1000f);
        }
        else
        {
            _usingSticks = false;
            // Pitch loses speed here in addition to the shared decay in UpdateOrbitMotion, so it
            // settles sooner than yaw.
            _rotateSpeed.X = Mathx.MoveTowards(_rotateSpeed.X, 0f, 1500f * FrameTime);
        }
    }

    private void UpdateOrbitMotion()
    {
        if (_rotateSpeed == Vector2.Zero || _isPinching) return;
        float step = GameStep;
        var ang = RigAngles;
        ang.X = Math.Clamp(ang.X + _rotateSpeed.X * step, MinPitch, MaxPitch);
        ang.Y += _rotateSpeed.Y * step;
        RigAngles = ang;
        float len = _rotateSpeed.Length();
        // Shrinks the length, not the axes separately, so a diagonal spin keeps its direction as
        // it slows. MoveTowards ends at exactly zero, which the early return relies on.
        float newLen = Mathx.MoveTowards(len, 0f, (_hasUsedSticks ? 500f : 3000f) * step);
        _rotateSpeed = len > 0f ? _rotateSpeed * (newLen / len) : Vector2.Zero;
    }

    // ---- power, launch parameters, release ----

    private void UpdateAimingFrame()
    {
        float dt = FrameTime;
        // The pull reference drifts to the centre so a long hold does not keep a stale origin.
        var centre = new Vector3(W / 2f, Ht / 2f, 0f);
        var toCentre = centre - _lastAimTouch;
        float maxMove = 200f * dt;
        _lastAimTouch = toCentre.Length() <= maxMove ? centre : _lastAimTouch + Mathx.Normalized(toCentre) * maxMove;
        _startTouch = Mathx.MoveTowards(_startTouch, 0.5f, 200f * dt);

        // A pointer 270 pixels below the reference on a 1080 high screen gives 0.25, hence r =
        // 0.5. The cap of 0.5 keeps r at or below 1.
        float pull = (_lastAimTouch.Y - _p.Y) / Ht;
        if (CanPullUpToAim) pull = MathF.Abs(pull);
        pull = MathF.Min(0.5f, pull);

        float r;
        bool cancel;
        if (_hasUsedSticks)
        {
            // Pulling the stick back gives power. There is no cancel zone here; letting the stick
            // return lowers the power until ShowArc turns false and a release launches nothing.
            r = -_stickV;
            cancel = false;
        }
        else
        {
            r = 2f * pull;
            // Keeps the cancel strip a fixed physical size: 400 DPI and 2000 pixels give 1 - 0.4 *
            // 400 / 2000 = 0.92. The side zones are the outer 5% at the default edge ratio.
            float cancelLimit = Dpi != 0f ? 1f - BottomScreenCancelInches * Dpi / Ht : BottomScreenCancelRatio;
            bool inZone = r > cancelLimit || MathF.Abs(_p.X / W - 0.5f) > EdgeAimScreenRatio * 0.5f;
            if (inZone)
            {
                if (PointerHeld) cancel = true;
                else if (Now - _lastTimeOfSafeRatio < 0.25f) { r = _lastSafeRatio; cancel = false; }
                else cancel = true;
            }
            else
            {
                cancel = false;
                _lastTimeOfSafeRatio = Now;
                _lastSafeRatio = r;
            }
            _lastStickAimRatio = r;
        }
        // This limit shapes stick power, which needs half a second from zero to full. A pointer
        // has just stored r itself, so values from 0 to 1 pass unchanged.
        _lastStickAimRatio = Mathx.MoveTowards(_lastStickAimRatio, Mathx.Clamp01(r), 2f * dt);
        float rr = _lastStickAimRatio;

        var surface = BallSurface();
        // Screens less than 3 inches high use the phone margin: 1080 pixels at 400 DPI are 2.7
        // inches.
        float g = Dpi != 0f && Ht / Dpi < 3f ? BottomScreenEdgeMarginPhones : BottomScreenEdgeMargin;
        float h = PullBackCurve.Evaluate(rr);
        var zone = PowerZones.Classify(h, g, _shownRiskyTutorial && surface != null && surface.AllowsRiskyShot);
        float f = zone.Fraction;
        bool risky = zone.Risky;
        if (risky && !_passedRiskyTutorial && _shownRiskyTutorial)
        {
            _passedRiskyTutorial = true;
            GameData.ShownRiskyTutorial = true;
            GameUI.TutorialUI?.CompleteTutorial(null);
        }

        ComputeLaunch(f, risky, cancel, surface);
        _aimTime += dt;
        if (_aimTime > 0.3f && Input.TouchCount > 0) _aimedWithTouch = true;

        // In toggle mode a shot is let go by a second confirm, or by lifting the fingers if the
        // aim has lasted over 0.3 seconds with a touch down.
        bool released = PointerUp
            || (_inToggleAimMode && _toggleAtFrameStart && (InputHelper.PressedConfirmButton() || (_aimedWithTouch && Input.TouchCount == 0)));
        // Taken before Release clears the aiming state, so the idle framing starts from the aimed
        // point.
        var framing = FramingPoint();
        if (released)
        {
            Release();
            UpdateIdleFraming(framing);
        }
        else
        {
            PlaceRig(framing);
        }
    }

    /// <summary>
    /// Finds the surface through the block under the ball and its terrain. Null means no block,
    /// terrain or configuration; the shot then uses neutral multipliers and risky power is not
    /// allowed.
    /// </summary>
    private SurfaceData? BallSurface()
    {
        var block = Ball!.CurrentBlock;
        if (!block.Alive()) return null;
        var terrain = block!.Transform.Parent.Alive() ? block.Transform.Parent!.GetComponentInParent<Terrain>() : null;
        if (!terrain.Alive() || terrain!.TerrainConfig == null) return null;
        return terrain.TerrainConfig.GetSurfaceDataFromIndex(block.TileIndex);
    }

    /// <summary>Horizontal shot direction: the camera's view, or the rig's yaw when the camera looks straight down.</summary>
    private Vector3 AimForward()
    {
        var fwd = CameraObj.Alive() ? CameraObj!.Transform.Forward : Transform.Forward;
        fwd.Y = 0f;
        // Normalising a vector this short would give a meaningless direction. The fallback maps
        // yaw 0 to +Z and yaw 90 to +X.
        if (fwd.LengthSquared() < 1e-8f)
        {
            float yaw = RigAngles.Y * Mathx.Deg2Rad;
            return new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        }
        return Vector3.Normalize(fwd);
    }

    /// <summary>
    /// Builds the preview from the power fraction. It runs on every aiming frame, including the
    /// releasing one, and also drives the risk cycle and the cancel prompt.
    /// </summary>
    private void ComputeLaunch(float f, bool risky, bool cancel, SurfaceData? surface)
    {
        var ball = Ball!;
        var d = AimForward();
        // The horizontal part has length 1, so the tangent as Y gives exactly the wanted
        // elevation: 45 degrees gives Y = 1 before normalising.
        d.Y = MathF.Tan(Mathx.Lerp(ball.MinShootPitch, ball.MaxShootPitch, f) * Mathx.Deg2Rad);
        d = Mathx.Normalized(d);
        var hole = GameScene.CurrentHole;
        if (hole != null) d.Y *= hole.PitchScalar;

        float s, inacc, riskyInaccMul, riskyStrengthMul, arcRatio, friction = 0.5f;
        bool putt = false;
        if (surface != null)
        {
            d.Y *= surface.PitchMultiplier;
            s = f * surface.StrengthMultiplier;
            inacc = f * surface.InaccuracyMultiplier;
            riskyInaccMul = surface.RiskyShotInaccuracyMultiplier;
            riskyStrengthMul = surface.RiskyShotStrengthMultiplier;
            arcRatio = surface.PredictionArcRatio;
            if (surface.StickToSurface)
            {
                // A sticky surface makes the shot a putt, which takes the putting strength limit
                // and rules out a risky shot.
                putt = true;
                if (d.Y != 0f) friction = 0.5f;
                else
                {
                    float a = surface.Material?.DynamicFriction ?? 0f;
                    float b = ball.Collider.Alive() ? ball.Collider!.Material.DynamicFriction : 0f;
                    // A flat putt averages ground and ball friction, so 0.4 and 0.2 give 0.3; a
                    // missing material counts as 0.
                    friction = (a + b) / 2f;
                }
                d = Mathx.Normalized(d);
            }
        }
        else
        {
            s = f; inacc = f; riskyInaccMul = 6f; riskyStrengthMul = 1f; arcRatio = 1f;
        }

        float speed = Mathx.Lerp(ball.MinStrength, putt ? ball.MaxPuttStrength : ball.MaxStrength, s);
        bool riskyShot = risky && !putt;
        float rv = 1f, cv = 1f;
        if (riskyShot)
        {
            // Entering the risky zone schedules the cycle 3 to 5 seconds ahead by default, with
            // full risk until then. Leaving it and coming back draws a new wait.
            if (!_hadRiskyShot)
            {
                _riskyShotCycleStartTime = Now + EngineRandom.Range(RiskyShotMinTimeAtMaxRisk, RiskyShotMaxTimeAtMaxRisk);
            }
            else if (Now > _riskyShotCycleStartTime)
            {
                // With a 4 second cycle, 6 seconds after its start the remainder is 2 and the
                // phase 0.5, inside the calm window.
                float phase = Mathx.Repeat(Now - _riskyShotCycleStartTime, RiskyShotCycleDuration) / RiskyShotCycleDuration;
                rv = RiskyShotCurve.Evaluate(phase);
                cv = RiskyShotCircleCurve.Evaluate(phase);
            }
            speed *= riskyStrengthMul;
        }
        _hadRiskyShot = riskyShot;

        // The same flag decides in Release whether the ball is launched, so a visible arc means a
        // live shot.
        bool showArc = f > 0.1f && !cancel;
        if (showArc) _hasAimedEnough = true;
        // Raised on changes alone, and not before the aim has once been strong enough, so the
        // first weak pull shows no cancel hint.
        if (showArc != _wasAiming)
        {
            if (OnShowCancelShotPromptChanged != null && _hasAimedEnough)
            {
                if (!showArc) PassCancelTutorial();
                RaiseCancelPrompt(!showArc);
            }
            _wasAiming = showArc;
        }

        inacc *= BallEndInaccuracy;
        var rain = RainObject.RainInstance;
        // The rain's cap comes before the hole's scalar, so the hole can still push the value
        // above it.
        if (!riskyShot && rain != null) inacc = MathF.Min(rain.MaxInaccuracy, inacc * rain.InaccuracyScalar);
        if (hole != null) inacc *= hole.InacurracyScalar;

        _preview = new ShotPreview
        {
            Direction = d, Speed = speed, StrengthRatio = s, PowerFraction = f, Inaccuracy = inacc,
            IsPutt = putt, IsRisky = riskyShot, Risk = rv, ShowArc = showArc, Cancel = cancel,
        };
        RunPrediction(ref _preview, friction, arcRatio, riskyInaccMul, cv);
    }

    private void PassCancelTutorial()
    {
        if (!_shownCancelTutorial || _passedCancelTutorial) return;
        _passedCancelTutorial = true;
        GameData.PassedCancelTutorial = true;
        GameUI.SecondaryTutorialUI?.CompleteTutorial(null);
    }

    /// <summary>
    /// Ends the aim in one of three ways: cancelled, too weak to launch, or launched. The aiming
    /// state is cleared in all three.
    /// </summary>
    private void Release()
    {
        var shot = _preview;
        if (shot.Cancel)
        {
            RaiseCancelPrompt(false);
            SetActive(ImpactProjector, false);
        }
        else
        {
            RestartDistanceBlend();
            RaiseCancelPrompt(false);
            if (!shot.ShowArc)
            {
                SetActive(ImpactProjector, false);
            }
            else
            {
                GameData.ShownAimTutorial = true;
                GameUI.TutorialUI?.CompleteTutorial(null);
                PassCancelTutorial();
                var dir = shot.Direction;
                float speed = shot.Speed;
                // Ordinary shots get random spread. An inaccuracy of 1.5 scales speed by 1.05 to
                // 1.125 and turns the shot by up to 3.75 degrees either way.
                if (!shot.IsRisky)
                {
                    float u1 = EngineRandom.Range(0f, 0.05f);
                    float u2 = EngineRandom.Range(-2.5f, 2.5f);
                    speed *= 1.05f + shot.Inaccuracy * u1;
                    dir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.UnitY, shot.Inaccuracy * u2 * Mathx.Deg2Rad));
                }
                // Lets OnUpdate allow looking round while the putt is still rolling.
                _wasPutt = shot.IsPutt;
                var rain = RainObject.RainInstance;
                if (shot.IsPutt && rain != null) speed *= rain.PuttingStrengthScalar;
                Ball!.Launch(dir * speed, shot.StrengthRatio, shot.IsPutt, shot.IsRisky, false);
                // The last argument marks a risky shot released in the calm part of the cycle,
                // with risk under 0.1.
                Data?.DoShot(shot.StrengthRatio, shot.IsRisky, shot.IsPutt, shot.IsRisky && shot.Risk < 0.1f);
                _timeSinceShot = 0f;
                if (!shot.IsRisky) SetActive(ImpactProjector, false);
            }
        }
        // Toggle mode must end here too, or UpdateOrbitDrag would go on seeing held input.
        _inToggleAimMode = _hasAimedEnough = _draggingCamera = _aimingBall = _blendingFromTouch = false;
        _rotateSpeed = Vector2.Zero;
        HideArc();
    }

    /// <summary>The arc's shadow goes with the arc: left on, it lies by the resting ball as a dark stripe.</summary>
    private void HideArc()
    {
        SetActive(PredictionArc, false);
        SetActive(ArcLineShadowProjector, false);
    }

    /// <summary>
    /// Accepts a missing or destroyed component, and skips the call when the state already matches.
    /// </summary>
    private static void SetActive(Component? c, bool on)
    {
        if (c.Alive() && c!.GameObject.ActiveSelf != on) c.GameObject.SetActive(on);
    }
}
