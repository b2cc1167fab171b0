using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// Turns the title scene's camera pivot slowly about the vertical axis, ramping up to full speed, and eases the
/// camera's field of view to its landscape or portrait target. Its presence marks a scene as the title scene.
/// </summary>
public class SplashCamera : Behaviour
{
    public float OrbitSpeed = 1f;
    public float OrbitRampUpTime = 2f;
    public Camera? Camera;
    public float TargetFOV = 50f;
    public float TargetFOVPortrait = 55f;
    public float FOVSpeed = 0.5f;
    private float _startFov;
    private float _fovT;
    private float _orbitSpeed;

    public float CurrentOrbitSpeed => _orbitSpeed;

    protected override void Start()
    {
        Camera ??= GetComponentInChildren<Camera>();
        if (Camera != null) _startFov = Camera.FieldOfView;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float ramp = OrbitRampUpTime > 0 ? dt * OrbitSpeed / OrbitRampUpTime : float.PositiveInfinity;
        _orbitSpeed = Mathx.MoveTowards(_orbitSpeed, OrbitSpeed, ramp);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y + _orbitSpeed * dt, e.Z);
        _fovT = Mathx.MoveTowards(_fovT, 1f, dt * FOVSpeed);
        if (Camera != null)
        {
            float target = Screen.Width < Screen.Height ? TargetFOVPortrait : TargetFOV;
            Camera.FieldOfView = EasingHelper.EaseInOutCubic(_startFov, target, _fovT);
        }
    }
}
