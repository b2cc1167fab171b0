/*
 * Drives a camera along a sorted row of rest points, one for each shown terrain. Start builds the
 * row and places the camera; after that Update reads the input each frame and starts the
 * UpdateTouch routine, which follows a drag and then either passes a tap to ClickOnTerrain or
 * glides to the point picked by ChooseTarget. Opening an unlocked course sets
 * _waitingForUIDismiss, which shuts out input and makes UpdateFocus zoom in until RestoreControl
 * clears it. Each step of a drag or glide calls UpdateClosestSelector, which tracks the nearest
 * point and starts the lighting blends.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// The camera of the course map and of each course's hole list. The terrains stand in a row along x; the camera
/// slides along x (dragged, flung, swiped with a pad or sent by a pager dot), comes to rest over one of them,
/// opens a hole or a course's panel on a tap, zooms in on an open course and blends the scene's lighting and
/// ambience to the course it passes over.
/// </summary>
public class MenuCamera : Behaviour
{
    /// <summary>One place the camera comes to rest: x over a terrain, and the camera's own height and depth.</summary>
    public class RestData
    {
        /// <summary>
        /// Y and Z are copied from the camera in Start; the glides and the zoom use only X.
        /// </summary>
        public Vector3 Pos;
        public Transform? Trans;
        public bool Active = true;
    }

    public const float SwipeThreshold = 0.707f;
    public const float GlideSeconds = 0.6f;

    private static MenuCamera? _instance;

    public SceneSelection? CurrentSelector;
    /// <summary>
    /// World units travelled for a drag across the full screen width.
    /// </summary>
    public float MoveScalar = 15f;
    private readonly List<RestData> _restPoints = new();
    /// <summary>
    /// The routine clears this itself on its way out, and RestartScroll replaces it.
    /// </summary>
    private Routine? _scrollCouroutine;
    private bool _waitingForUIDismiss;
    /// <summary>
    /// Index into _restPoints of the point being zoomed on; -1 means no zoom is running and
    /// UpdateFocus leaves the camera alone.
    /// </summary>
    private int _focusRestPointIdx = -1;
    private Vector3 _cameraFocusStartPos;
    /// <summary>
    /// Zoom progress before easing: 0 is the resting view, 1 the close view of the course.
    /// </summary>
    private float _focusLerp;
    /// <summary>
    /// Despite the name this is the camera's whole position at the end of Start; its Y and Z are
    /// the resting end of the zoom.
    /// </summary>
    private Vector3 _cameraOffset;
    private Vector3 _cameraRot;
    public Vector3 FocusCameraOffset = new(0f, 9f, -4f);
    public Vector3 FocusCameraRot = new(40f, 0f, 0f);
    public Vector3 FocusCameraOffsetPortrait = new(0f, 14f, -8f);
    public Vector3 FocusCameraRotPortrait = new(50f, 0f, 0f);
    public float FOVLandscape = 60f;
    public float FOVPortrait = 70f;
    /// <summary>
    /// Swipes step from here rather than from the camera, so a swipe made during a glide can count
    /// on from where that glide was heading.
    /// </summary>
    private RestData? _currentTarget;
    private float _lastSwipeTime = float.NegativeInfinity;
    private bool _loadingScene;
    /// <summary>
    /// Hands a pager choice to the next UpdateTouch, which takes it once and clears it.
    /// </summary>
    private RestData? _forcedTarget;
    private SceneSelection? _closestSelector;
    private int _closestRestDataIndex = -1;
    /// <summary>
    /// _oldLighting is the blend's starting state, and null means that no lighting has been taken
    /// from a rest point yet; _targetLighting refers to the course's or hole's own data.
    /// </summary>
    private CourseData.LightingData? _oldLighting, _targetLighting;
    private float _lightingLerp = 1f;
    private Light? _sceneLight;
    private Camera? _camera;
    private int _blendFrame = -1;
    public string SelectHoleSound = "UI_SelectHole";

    public static MenuCamera? Instance => _instance.Alive() ? _instance : null;
    public Camera? Camera => _camera.Alive() ? _camera : null;
    public float FocusLerp => _focusLerp;
    public IReadOnlyList<RestData> RestPoints => _restPoints;
    public int ClosestRestDataIndex => _closestRestDataIndex;
    public bool WaitingForUIDismiss => _waitingForUIDismiss;
    public bool IsScrolling => _scrollCouroutine?.IsRunning == true;
    public bool LoadingScene => _loadingScene;
    public float LightingLerp => _lightingLerp;

    // The screen the camera talks to; the interface root will hand it out once it makes the screen itself.
    private static MapSelectorView? Screen_ => MapSelectorView.Current;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        // Another camera may have taken the slot in its Awake, and that one must not be cleared.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Start()
    {
        Vector3 camPos = Transform.Position;
        SceneSelection? chosen = null, fallback = null;
        float fallbackDist = float.PositiveInfinity;
        foreach (var terrain in World.FindObjectsOfType<Terrain>())
        {
            if (!terrain.GameObject.Alive()) continue;
            var sel = terrain.GetComponent<SceneSelection>();
            if (sel == null || !IsShown(sel)) continue;
            float x0 = terrain.Transform.Position.X, min = x0, max = x0;
            foreach (var b in terrain.GetComponentsInChildren<TerrainBlock>())
            {
                float x = b.Transform.Position.X;
                // A block reaches from x to x + 1, so a terrain at 0 with blocks at 0 to 4 spans 0
                // to 5 and rests at 2.5. Without blocks the terrain's own x is used.
                min = MathF.Min(min, MathF.Min(x, x + 1f));
                max = MathF.Max(max, MathF.Max(x, x + 1f));
            }
            _restPoints.Add(new RestData { Pos = new Vector3((min + max) * 0.5f, camPos.Y, camPos.Z), Trans = terrain.Transform });

            // The last played hole or course wins over distance; if several terrains match, the
            // last one scanned is kept. The fallback is the selection nearest to the camera's
            // initial x.
            if ((GameScene.LastHole != null || GameScene.LastCourse != null)
                && ((sel.Hole != null && ReferenceEquals(sel.Hole, GameScene.LastHole))
                    || (sel.Course != null && ReferenceEquals(sel.Course, GameScene.LastCourse))))
                chosen = sel;
            if (chosen == null)
            {
                float d = MathF.Abs(sel.Transform.Position.X - camPos.X);
                if (d < fallbackDist) { fallbackDist = d; fallback = sel; }
            }
        }
        // Stable: equal x keeps scene order, as the nearest-point ties expect.
        var sorted = _restPoints.OrderBy(r => r.Pos.X).ToList();
        _restPoints.Clear();
        _restPoints.AddRange(sorted);

        chosen ??= fallback;
        if (chosen != null)
        {
            _closestSelector = chosen;
            var rp = _restPoints.FirstOrDefault(r => ReferenceEquals(r.Trans, chosen.Transform));
            float x = rp?.Pos.X ?? chosen.Transform.Position.X;
            Transform.Position = new Vector3(x, Transform.Position.Y, Transform.Position.Z);
            StartSounds(chosen);
            // Must follow the move, since it looks from the camera's x. _oldLighting is still null
            // here, so the lighting is set at once although _closestSelector is already the chosen
            // one.
            UpdateClosestSelector();
        }
        // Taken after the camera was moved, and before any zoom can alter its height, depth or
        // pitch.
        _cameraOffset = Transform.Position;
        _cameraRot = Transform.EulerAngles;
        _camera = GetComponent<Camera>();
        ApplyFieldOfView();
    }

    /// <summary>Hidden courses, missing holes and unfound secrets that are not drawn get no rest point.</summary>
    private static bool IsShown(SceneSelection sel)
    {
        if (sel.Course != null && sel.Course.IsHidden()) return false;
        var h = sel.Hole;
        if (h != null && !h.Exists) return false;
        if (h != null && h.IsSecret && !h.SecretFound && !h.IsVisibleWhenHidden) return false;
        return true;
    }

    private void ApplyFieldOfView()
    {
        // A square screen counts as portrait, here and in UpdateFocus.
        if (_camera.Alive()) _camera!.FieldOfView = Engine.Screen.Width > Engine.Screen.Height ? FOVLandscape : FOVPortrait;
    }

    protected override void Update()
    {
        var screen = Screen_;
        screen?.SetSelectedDotMenuItem(_closestSelector != null ? _closestRestDataIndex : -1);

        // Without a screen there is nothing to forbid input, so the map stays usable.
        bool allowed = screen == null || screen.CanShowMapUI();
        if (!_waitingForUIDismiss && !MapSelectorView.InOptionsMenu && allowed)
        {
            if (InputHelper.GetLeftMouseButtonDown())
            {
                // A press on a button belongs to the button: it neither drags the map nor opens what is behind it.
                if (!(EventSystem.Current?.IsPointerOverUI() ?? false)) RestartScroll();
            }
            else if (MathF.Abs(InputHelper.GetHorizSwipe()) > SwipeThreshold && !(screen?.OptionsButtonHighlighted() ?? false)
                     && Time.TimeSinceStart >= _lastSwipeTime + 0.3f)
            {
                // A swipe held past the threshold repeats no faster than once in 0.3 seconds.
                _lastSwipeTime = Time.TimeSinceStart;
                RestartScroll();
            }
            else if (InputHelper.PressedConfirmButton() && (screen?.CanClickOnTerrain() ?? true)) ClickOnNearestTerrain();
        }

        ApplyFieldOfView();
        UpdateFocus();
        StepLightingBlend();
    }

    private void UpdateFocus()
    {
        if (_focusRestPointIdx == -1) return;
        float dt = Time.DeltaTime;
        // At 2 per second the zoom takes half a second each way, and closing the panel half-way
        // turns it back from the progress reached.
        _focusLerp = _waitingForUIDismiss ? MathF.Min(1f, _focusLerp + 2f * dt) : MathF.Max(0f, _focusLerp - 2f * dt);
        float t = _focusLerp;
        var start = _cameraFocusStartPos;
        var rest = _restPoints[_focusRestPointIdx].Pos;
        bool landscape = Engine.Screen.Width > Engine.Screen.Height;
        var offset = landscape ? FocusCameraOffset : FocusCameraOffsetPortrait;
        var rot = landscape ? FocusCameraRot : FocusCameraRotPortrait;
        // Only landscape moves sideways, to the rest point plus the offset; portrait keeps the x
        // it started from. For Y and Z the offset is the final world position, not an addition to
        // the rest point.
        float x = landscape ? EasingHelper.EaseInOutCubic(start.X, rest.X + offset.X, t) : start.X;
        float y = EasingHelper.EaseInOutCubic(_cameraOffset.Y, offset.Y, t);
        float z = EasingHelper.EaseInOutCubic(_cameraOffset.Z, offset.Z, t);
        Transform.Position = new Vector3(x, y, z);
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(EasingHelper.EaseInOutCubic(_cameraRot.X, rot.X, t), e.Y, e.Z);
        // Cleared only after the pose for 0 was written, so the camera is back at its resting
        // height before the zoom lets go of it.
        if (_focusLerp <= 0f) _focusRestPointIdx = -1;
    }

    private void RestartScroll()
    {
        // The old routine must stop first, or two of them would write the camera's x in the same
        // frame.
        if (_scrollCouroutine != null) StopRoutine(_scrollCouroutine);
        _scrollCouroutine = null;
        _scrollCouroutine = StartRoutine(UpdateTouch());
    }

    /// <summary>Input returns and the zoom runs back out (the course panel was closed).</summary>
    public void RestoreControl() => _waitingForUIDismiss = false;

    /// <summary>Glides to rest point <paramref name="index"/> (a pager dot); a negative index is ignored.</summary>
    public void SelectRestDataItem(int index)
    {
        if (index < 0 || index >= _restPoints.Count) return;
        // Has to be set before the restart, because UpdateTouch reads it when it begins.
        _forcedTarget = _restPoints[index];
        RestartScroll();
    }

    private float CamX
    {
        get => Transform.Position.X;
        set { var p = Transform.Position; Transform.Position = new Vector3(value, p.Y, p.Z); }
    }

    /// <summary>
    /// Runs in stages: follow the drag, test for a tap, choose a target, brake if moving away from
    /// it, then glide. A swipe or a pager choice skips the first two.
    /// </summary>
    private IEnumerator UpdateTouch()
    {
        float velocity = 0f, still = 0f, distance = 0f;
        float width = MathF.Max(1f, Engine.Screen.Width);
        Vector2 last = Input.MousePosition;
        float startX = last.X / width;
        float forcedDir = InputHelper.GetHorizSwipe();
        var forcedTarget = _forcedTarget;
        _forcedTarget = null;
        if (_loadingScene) { _scrollCouroutine = null; yield break; }

        bool forced = forcedDir != 0f || forcedTarget != null;
        if (!forced)
        {
            while (Input.GetMouseButton(0))
            {
                Vector2 cur = Input.MousePosition;
                // Dragging left moves the camera right: a tenth of the width to the left at
                // MoveScalar 15 adds 1.5 to x.
                float step = MoveScalar * (last.X - cur.X) / width;
                CamX += step;
                UpdateClosestSelector();
                // The speed of the last moving frame is kept for the release, so a single still
                // frame before letting go does not kill the fling.
                if (step != 0f) { velocity = Time.DeltaTime > 0f ? step / Time.DeltaTime : 0f; still = 0f; }
                else
                {
                    still += Time.DeltaTime;
                    // Holding still for more than 0.3 seconds turns the release into a slow one.
                    if (still > 0.3f) velocity = 0f;
                }
                distance += MathF.Abs(cur.X - last.X) / width;
                last = cur;
                yield return null;
            }
            // A tap must start in the middle 40 percent of the width and travel less than 5
            // percent of it. The travel is summed, so dragging out and back does not pass as a
            // tap.
            if (startX > 0.3f && startX < 0.7f && distance < 0.05f && _camera.Alive())
            {
                int mask = MiscHelper.GetLayerMask("Floor") | MiscHelper.GetLayerMask("Water")
                           | MiscHelper.GetLayerMask("ReflectOnly") | MiscHelper.GetLayerMask("EditorOnly");
                var ray = _camera!.ScreenPointToRay(Input.MousePosition);
                // If nothing opens, or the course is locked, the result is false and the routine
                // goes on to settle on a rest point.
                if (Physics.Raycast(ray, out var hit, 100f, mask) && ClickOnTerrain(hit.Transform?.Root))
                {
                    _scrollCouroutine = null;
                    yield break;
                }
            }
        }

        // Checked again because the confirm button can start loading a hole while the drag loop is
        // waiting.
        if (_loadingScene) { _scrollCouroutine = null; yield break; }
        // A swipe has no measured speed, so it gets a fixed one, large enough to count as a fling
        // below.
        if (forcedDir != 0f) velocity = MathF.Sign(forcedDir) * 20f;
        var target = ChooseTarget(velocity, forcedDir);
        if (forcedTarget != null) target = forcedTarget;
        if (target == null) { _scrollCouroutine = null; yield break; }
        _currentTarget = target;
        var sel = target.Trans.Alive() ? target.Trans!.GetComponent<SceneSelection>() : null;
        StartSounds(sel);

        velocity = MathF.Sign(velocity) * MathF.Min(50f, MathF.Abs(velocity));
        // Braking scales with the speed, so any fling stops in about 0.05 seconds: 50 units per
        // second brakes at 1000 and rolls roughly 1.25 units.
        float decel = 20f * MathF.Abs(velocity);
        bool overshoot = false;
        // True when the camera is moving away from its target, as with a fling past the last
        // terrain; it then rolls out before it turns back.
        if (MathF.Abs(velocity) > 1f && MathF.Sign(target.Pos.X - CamX) != MathF.Sign(velocity) && target.Pos.X != CamX)
        {
            overshoot = true;
            while (velocity != 0f)
            {
                float dv = decel * Time.DeltaTime;
                // Stops at exactly 0 instead of changing sign, which is what ends the loop.
                velocity = MathF.Abs(velocity) <= dv ? 0f : velocity - MathF.Sign(velocity) * dv;
                CamX += velocity * Time.DeltaTime;
                UpdateClosestSelector();
                // No wait after the final braking step, so the glide back starts in the same
                // frame.
                if (velocity != 0f) yield return null;
            }
        }

        float from = CamX;
        var timer = new RealTimer(GlideSeconds);
        while (true)
        {
            float f = timer.ElapsedFraction;
            // After an overshoot the camera stands still and needs to ease in as well; otherwise
            // it starts fast, carrying on the movement of the release.
            CamX = overshoot ? EasingHelper.EaseInOutCubic(from, target.Pos.X, f) : EasingHelper.EaseOutCubic(from, target.Pos.X, f);
            UpdateClosestSelector();
            // Tested after the move, so the frame in which the time runs out still updates the
            // position.
            if (timer.Expired) break;
            yield return null;
        }
        _scrollCouroutine = null;
    }

    /// <summary>
    /// A fling away from the nearest point moves on to the next one in its direction; a slow release snaps to
    /// the nearest; a pad swipe steps from the current target to its neighbour on the swipe's side.
    /// </summary>
    internal RestData? ChooseTarget(float velocity, float forcedDir)
    {
        var closest = Nearest(CamX);
        if (closest == null) return null;
        float camX = CamX;
        // With points at 0, 10 and 20, a release at 4 moving right goes to 10, though 0 is nearer.
        // A release at 9.8 stays with 10 however fast it is, being within 0.5 of it. Swipes arrive
        // with a speed of 20 and so take this path too when the camera is between points.
        if (MathF.Abs(closest.Pos.X - camX) > 0.5f && MathF.Abs(velocity) > 0.5f)
            return NearestOnSide(camX, MathF.Sign(velocity), null) ?? closest;
        if (forcedDir != 0f)
        {
            var from = _currentTarget ?? closest;
            // Null at the end of the row, which makes UpdateTouch finish without moving.
            return NearestOnSide(from.Pos.X, MathF.Sign(forcedDir), from);
        }
        return closest;
    }

    private RestData? Nearest(float x)
    {
        RestData? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var r in _restPoints)
        {
            float d = MathF.Abs(r.Pos.X - x);
            // On equal distance the earlier entry wins, which is the one with the lower x since
            // the list is sorted.
            if (d < bestD) { bestD = d; best = r; }
        }
        return best;
    }

    private RestData? NearestOnSide(float x, float side, RestData? except)
    {
        RestData? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var r in _restPoints)
        {
            if (ReferenceEquals(r, except)) continue;
            // Multiplying by the side makes distances on the wanted side positive: looking left
            // from 10, a point at 0 gives 10 and a point at 20 gives -10 and is skipped.
            float d = (r.Pos.X - x) * side;
            if (d <= 0f) continue;
            if (d < bestD) { bestD = d; best = r; }
        }
        return best;
    }

    /// <summary>Opens the hole, or the course's panel (zooming in unless the course is locked).</summary>
    public bool ClickOnTerrain(Transform? node)
    {
        if (!node.Alive()) return false;
        var screen = Screen_;
        if (screen != null && !screen.CanShowMapUI()) return false;
        var sel = node!.Root.GetComponent<SceneSelection>();
        if (sel == null) return false;
        // A selection that carries both a course and a hole is treated as a course.
        if (sel.Course == null && sel.Hole != null)
        {
            if (!string.IsNullOrEmpty(SelectHoleSound)) Audio.Play(SelectHoleSound, 1f);
            MapSelectorView.LoadScene(sel.Hole.Scene);
            // From here on UpdateTouch gives up as soon as it starts, so the camera stays put
            // while the hole loads.
            _loadingScene = true;
            return true;
        }
        if (sel.Course != null)
        {
            CurrentSelector = sel;
            // Shown before the lock is checked, so a locked course still gets its panel but
            // neither zooms nor blocks input.
            screen?.OnShowMapUI(sel, this);
            if (CourseUI3D.IsLocked(sel.Course)) return false;
            _focusRestPointIdx = _restPoints.FindIndex(r => ReferenceEquals(r.Trans, node.Root));
            if (_focusRestPointIdx < 0) return false;
            // The zoom moves out from this x and returns to it.
            _cameraFocusStartPos = Transform.Position;
            _waitingForUIDismiss = true;
            return true;
        }
        return false;
    }

    private void ClickOnNearestTerrain()
    {
        var r = Nearest(CamX);
        if (r != null) ClickOnTerrain(r.Trans);
    }

    /// <summary>
    /// Compares by value, so passing between courses with equal lighting starts no blend. A null on
    /// either side counts as different.
    /// </summary>
    private static bool SameLighting(CourseData.LightingData? a, CourseData.LightingData? b) =>
        a != null && b != null && a.FogColor == b.FogColor && a.AmbientLightColor == b.AmbientLightColor
        && a.LightColor == b.LightColor && a.LightIntensity == b.LightIntensity;

    private static CourseData.LightingData Copy(CourseData.LightingData l) => new()
    {
        FogColor = l.FogColor, AmbientLightColor = l.AmbientLightColor, LightColor = l.LightColor, LightIntensity = l.LightIntensity,
    };

    private void ApplyLighting(CourseData.LightingData l)
    {
        RenderSettings.AmbientLight = l.AmbientLightColor;
        RenderSettings.FogColor = l.FogColor;
        if (_sceneLight.Alive())
        {
            _sceneLight!.Intensity = l.LightIntensity;
            _sceneLight.Color = l.LightColor;
        }
    }

    /// <summary>
    /// With several directional lights, the last one found is used.
    /// </summary>
    private static Light? FindDirectionalLight() =>
        World.FindObjectsOfType<Light>().LastOrDefault(l => l.Type == LightType.Directional);

    /// <summary>Finds the nearest rest point and blends the lighting toward its course or hole.</summary>
    internal void UpdateClosestSelector()
    {
        var r = Nearest(CamX);
        // Update passes this index to the screen as the selected pager dot; -1 means there are no
        // rest points.
        _closestRestDataIndex = r == null ? -1 : _restPoints.IndexOf(r);
        if (r == null || !r.Trans.Alive()) return;
        var s = r.Trans!.GetComponent<SceneSelection>();
        // While no lighting has been applied yet, the same selector is examined again on each
        // call.
        if (s != null && (!ReferenceEquals(s, _closestSelector) || _oldLighting == null))
        {
            var lighting = s.Course?.Lighting;
            // A hole's own lighting replaces the course's only when it asks for that.
            if (s.Hole != null && s.Hole.OverrideLighting) lighting = s.Hole.Lighting;
            if (lighting != null && !SameLighting(_targetLighting, lighting))
            {
                // The first lighting is applied at once, as there is nothing to blend from.
                if (_oldLighting == null)
                {
                    _oldLighting = Copy(lighting);
                    _sceneLight = FindDirectionalLight();
                    _targetLighting = lighting;
                    ApplyLighting(lighting);
                    _lightingLerp = 1f;
                }
                else
                {
                    // Starts from the values now in use, so changing target in the middle of a
                    // blend causes no jump.
                    _oldLighting = new CourseData.LightingData
                    {
                        AmbientLightColor = RenderSettings.AmbientLight,
                        FogColor = RenderSettings.FogColor,
                        LightIntensity = _sceneLight.Alive() ? _sceneLight!.Intensity : 1f,
                        LightColor = _sceneLight.Alive() ? _sceneLight!.Color : Color.White,
                    };
                    _targetLighting = lighting;
                    _lightingLerp = 0f;
                }
            }
            _closestSelector = s;
        }
        // As long as no rest point has supplied any lighting, the current course's is used,
        // without a blend.
        if (_targetLighting == null && GameScene.CurrentCourse?.Lighting != null)
        {
            _sceneLight ??= FindDirectionalLight();
            ApplyLighting(GameScene.CurrentCourse.Lighting);
        }
        StepLightingBlend();
    }

    // Stepped once a frame: after each camera move, and from Update as well, so a blend that starts at the very
    // end of a glide still finishes instead of stopping part-way.
    private void StepLightingBlend()
    {
        if (_lightingLerp >= 1f || _oldLighting == null || _targetLighting == null || _blendFrame == Time.FrameCount) return;
        _blendFrame = Time.FrameCount;
        // At 2.5 per second a blend takes 0.4 seconds.
        _lightingLerp = MathF.Min(1f, _lightingLerp + 2.5f * Time.DeltaTime);
        float t = _lightingLerp;
        // The end is the target itself, not a lerp that may round a hair short of it.
        if (t >= 1f) { ApplyLighting(_targetLighting); return; }
        RenderSettings.AmbientLight = Color.Lerp(_oldLighting.AmbientLightColor, _targetLighting.AmbientLightColor, t);
        RenderSettings.FogColor = Color.Lerp(_oldLighting.FogColor, _targetLighting.FogColor, t);
        if (_sceneLight.Alive())
        {
            _sceneLight!.Intensity = Mathx.Lerp(_oldLighting.LightIntensity, _targetLighting.LightIntensity, t);
            _sceneLight.Color = Color.Lerp(_oldLighting.LightColor, _targetLighting.LightColor, t);
        }
    }

    /// <summary>
    /// Called with the glide's target before the camera gets there. A hole's audio goes before the
    /// course's, and null is passed on when there is neither.
    /// </summary>
    private static void StartSounds(SceneSelection? sel)
    {
        var gs = GameScene.Instance;
        if (gs == null) return;
        if (sel?.Hole != null) gs.StartSoundsForHole(sel.Hole.BackgroundAudio);
        else if (sel?.Course != null) gs.StartSoundsForHole(sel.Course.BackgroundAudio);
        else gs.StartSoundsForHole(null);
    }

    internal static void ResetStatics() => _instance = null;
}
