using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// The camera rig of a hole scene and the whole shot interface: orbit, aim, power, risky shots, the shot
/// preview, the framing of ball and landing point, zoom and pan, the intro flight and the camera tutorials.
/// The rig object is the pivot the camera looks at (pitch x, yaw y); <see cref="CameraObj"/> is its child and
/// its local position sets the viewing distance.
/// </summary>
public partial class PlayerCamera : GameObjectExt
{
    public delegate void OnShowCancelShotPromptChangedDelegate(bool show);

    /// <summary>The in-game screen shows its cancel hint exactly while the last value raised is true.</summary>
    public static event OnShowCancelShotPromptChangedDelegate? OnShowCancelShotPromptChanged;

    // ---- scene references ----
    public GolfBall? Ball;
    public Camera? CameraObj;
    public Transform? LookTarget;
    public LineRenderer? PredictionArc;
    public Projector? ImpactProjector;
    public Projector? ArcLineShadowProjector;
    public Projector? TouchProjector;

    // ---- shot input tuning ----
    public float MinPitch = 15f;
    public float MaxPitch = 80f;
    public float EdgeAimScreenRatio = 0.9f;
    public float BottomScreenEdgeMargin = 0.45f;
    public float BottomScreenEdgeMarginPhones = 0.55f;
    public float BottomScreenCancelRatio = 0.92f;
    public float BottomScreenCancelInches = 0.4f;
    public float PadLookStrengthX = 0.01f;
    public float PadLookStrengthY = 0.01f;
    public float PadAimStrengthX = 0.01f;
    // Gentle near the centre so small finger moves give fine aim, steep towards the edges for turning round.
    public AnimationCurve AimAmountCurve = new(new Keyframe(0f, 0f, 0.15f, 0.15f), new Keyframe(1f, 1f, 2.2f, 2.2f));
    public AnimationCurve AimAmountCurvePortrait = new(new Keyframe(0f, 0f, 0.25f, 0.25f), new Keyframe(1f, 1f, 2f, 2f));
    public float AimAmountAtEdges = 179f;
    public AnimationCurve PullBackCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float AimTimeBeforeCurveReset = 1f;
    public float TimeBeforeTutorial = 3f;
    public bool CanPullUpToAim;
    public AnimationCurve ControllerAxisCurve = new(new Keyframe(0f, 0f, 0.3f, 0.3f), new Keyframe(1f, 1f, 1.7f, 1.7f));
    public float RiskyShotCycleDuration = 4f;
    // Full risk, down to a short calm window at mid cycle (a perfect shot), back to full.
    public AnimationCurve RiskyShotCurve = new(new Keyframe(0f, 1f), new Keyframe(0.45f, 0.05f), new Keyframe(0.55f, 0.05f), new Keyframe(1f, 1f));
    public AnimationCurve RiskyShotCircleCurve = new(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.2f), new Keyframe(1f, 1f));
    public float RiskyShotMinTimeAtMaxRisk = 3f;
    public float RiskyShotMaxTimeAtMaxRisk = 5f;
    public float BallEndInaccuracy = 3f;
    public AnimationCurve PowerShotFadeCurve = new(new Keyframe(0f, 1f), new Keyframe(1.5f, 1f), new Keyframe(3f, 0f));
    public float PredictionFXScaleMin = 2f;

    // ---- prediction look ----
    public Color PredictionArcPowerShotColor = new(1f, 0.2f, 0.2f, 1f);
    public Color PowerShotNormalColor = new(1f, 1f, 1f, 1f);
    public Color PowerShotFocusedColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    // ---- rig tuning ----
    public bool MatchCameraToFogColour = true;
    public float NearHeight = 15f;
    public float FarHeight = 25f;
    public float NearHeightPutting = 7f;
    public float FarHeightPutting = 25f;
    public float IdleHeight = 45f;
    public float MaxIdleHeight = 60f;
    public float IdleHeightStretchBuffer = 5f;
    public float NearPitch = 45f;
    public float FarPitch = 45f;
    public float AimArcOffset = -5f;
    public float MaxFOV = 70f;
    public float FocusFOV = 40f;
    public float MinCameraFocusRatio = 0.55f;
    public float MaxCameraFocusRatio = 0.55f;
    public float PowerShotCameraFocusRatio = 0.45f;
    public float PuttingCameraFocusRatio = 0.4f;
    public float TimeAfterMoveForRestore = 2f;
    public float InitialCameraDuration = 2f;
    public string BallReadySound = "UI_BallReady";

    public Vector3 OriginalLookAngles;

    // ---- shot input state ----
    private bool _draggingCamera;
    private bool _aimingBall;
    private bool _wasAiming;
    private bool _hasAimedEnough;
    private Vector2 _rotateSpeed;
    private Vector3 _startAimAngle;
    private Vector3 _lastTouch;
    private Vector3 _lastAimTouch;
    private float _startTouch = 0.5f;
    private float _startTouchForAim = 0.5f;
    private float _timeAimIsStuck;
    private float _lastAimAmount;
    private bool _usingSticks;
    private bool _hasUsedSticks;
    private bool _inToggleAimMode;
    private bool _hadRiskyShot;
    private float _riskyShotCycleStartTime;
    private float _lastStickAimRatio;
    private float _lastTimeOfSafeRatio;
    private float _lastSafeRatio;
    private bool _aimedWithTouch;
    private float _aimTime;
    private float _timeSinceShot = 999f;
    private bool _wasPutt;
    private bool _wasPaused;
    private float _timeActive;

    // ---- rig state ----
    private float _focusInterp;
    private float _initCameraDist;
    private float _cameraDistLerp = 1f;
    private bool _blendCameraHeightInstantly = true;
    private bool _blendingFromTouch;
    private float _currentIdleHeight;
    private bool _isPinching;
    private float _idleHeightAtPinchStart;
    private float _pinchRestoreRatio;
    private float _idleHeightAtPinchEnd;
    private Vector2 _lastTouchPos;
    private float _targetBlendRatio;
    private Vector3 _oldBlendTargetPos;
    private float _timeSinceMove;
    private float _moveRestoreRatio;
    private Vector3 _oldMoveTarget;
    private bool _ballWasSleeping = true;
    private bool _inCameraSpline;
    private GolfHole? _tutorialGolfHole;
    private Terrain? _mainTerrain;
    private float _timeSinceCameras;
    private PinchRecognizer? _recognizer;
    private PathFollower? _introPath;
    private float _sideOffset;
    private float _targetDist;
    private bool _firstStep = true;
    private static bool _doneInitialCamera;

    // ---- tutorial flags ----
    private bool _shownLookVertTutorial;
    private bool _passedLookVertTutorial;
    private bool _passedLookHorizTutorial;
    private bool _passedLookFlagTutorial;
    private bool _passedAimBallTutorial;
    private bool _showRiskyTutorial;
    private bool _shownRiskyTutorial;
    private bool _passedRiskyTutorial;
    private bool _passedCancelTutorial;
    private bool _shownCancelTutorial;
    private bool _mustShowFreeLookTutorial;
    private bool _passedFreeLookTutorial;
    private bool _shownFreeLookTutorial;
    private Vector3 _lastTutorialCamAngles;
    private float _totalTutorialCamAnglesMoved;

    /// <summary>The hole's intro camera has handed over to play (the in-game timers wait for it).</summary>
    public static bool IntroCameraFinished => _doneInitialCamera;

    // Read-outs for the in-game screen, the benchmark and tests.
    public bool IsAiming => _aimingBall;
    /// <summary>The framing is still blending over from where the aim started.</summary>
    public bool IsBlendingFromTouch => _blendingFromTouch;
    public bool IsDragging => _draggingCamera;
    public bool IsPinching => _isPinching;
    public bool InIntro => _inCameraSpline;
    public float CurrentIdleHeight => _currentIdleHeight;
    public bool LookFlagTutorialPassed => _passedLookFlagTutorial;

    /// <summary>The last aiming frame's shot, as a release in that frame would launch it.</summary>
    public ShotPreview LastPreview => _preview;

    internal static void ResetStatics()
    {
        _doneInitialCamera = false;
        OnShowCancelShotPromptChanged = null;
    }

    private static void RaiseCancelPrompt(bool show) => OnShowCancelShotPromptChanged?.Invoke(show);

    /// <summary>Pointer position: the mouse with fewer than two touches down, else touch 0.</summary>
    public Vector3 GetMousePos()
    {
        if (Input.TouchCount >= 2)
        {
            var t = Input.GetTouch(0).Position;
            return new Vector3(t.X, t.Y, 0f);
        }
        var m = Input.MousePosition;
        return new Vector3(m.X, m.Y, 0f);
    }

    private GameData? Data => GameScene.Instance.Alive() ? GameScene.Instance!.GameData : null;

    private bool BallAlive => Ball.Alive();

    private bool BallRestingInPlay => BallAlive && Ball!.IsResting() && !Ball.IsOutOfBounds();

    private Vector3 BallPos => BallAlive ? Ball!.Transform.Position : Transform.Position;
}
