using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

// The shot preview: putt line, ballistic arc, landing marker, arc shadow and the risky wobble.
public partial class PlayerCamera
{
    public const int ArcPoints = 24;
    public const int PuttPoints = 20;
    private const int TrajectorySteps = 40;

    private bool _canShowArcShadow;
    private readonly Vector3[] _arcBuffer = new Vector3[ArcPoints];

    private static int PuttLayerMask => MiscHelper.GetLayerMask("Floor") | MiscHelper.GetLayerMask("OutOfBounds")
        | MiscHelper.GetLayerMask("Water") | MiscHelper.GetLayerMask("EditorOnly");

    private static int ArcLayerMask => PuttLayerMask | MiscHelper.GetLayerMask("ReflectOnly");

    private void RunPrediction(ref ShotPreview shot, float friction, float arcRatio, float riskyInaccMul, float circle)
    {
        // Arc colour reddens with power; a risky shot is red outright.
        if (PredictionArc.Alive())
        {
            var c = shot.IsRisky ? PredictionArcPowerShotColor
                : MathHelper.ColorLerp(Color.White, PredictionArcPowerShotColor, shot.PowerFraction);
            PredictionArc!.StartColor = PredictionArc.EndColor = c;
        }

        var b0 = BallPos;
        Vector3 impact, focus;
        if (shot.IsPutt) PredictPutt(b0, shot.Direction * shot.Speed * arcRatio, shot.StrengthRatio, friction, out impact, out focus);
        // The focus preview leaves the arc and its shadow alone: the drawn preview below sets them this frame.
        else Trajectory(b0, shot.Direction * shot.Speed * arcRatio * 1.05f, shot.StrengthRatio, out impact, out focus, false, false);
        shot.Focus = focus;

        // The risky wobble and marker are measured on the inaccuracy as a share of its full-power value. On the
        // full value (3 at full power) the squared wobble reached 54: the arc swung by up to 270 degrees and ran
        // up to four times as far, so the pull that crossed into the risky zone threw the arc off the screen.
        float share = BallEndInaccuracy > 0f ? shot.Inaccuracy / BallEndInaccuracy : 0f;
        if (!shot.IsPutt)
        {
            if (shot.IsRisky)
            {
                float k = share * share * MathF.Max(0.1f, shot.Risk);
                float t = Now - _riskyShotCycleStartTime;
                float ns = Noise.Perlin(239874f, t);
                float ny = Noise.Perlin(123787f, t * 0.7f);
                shot.Direction = Vector3.Transform(shot.Direction,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * Mathx.Lerp(-5f, 5f, ny) * Mathx.Deg2Rad));
                shot.Speed *= Mathx.Lerp(1.05f, 1.01f, shot.Risk) + k * Mathx.Lerp(-0.02f, 0.06f, ns);
                UpdateTrajectory(b0, shot.Direction * shot.Speed * arcRatio, shot.StrengthRatio, 0f, out var drawn, out _, shot.ShowArc);
                // The marker rings the drawn arc's landing, which is the shot a release launches.
                if (shot.ShowArc) impact = drawn;
            }
            else
            {
                UpdateTrajectory(b0, shot.Direction * shot.Speed * arcRatio * 1.05f, shot.StrengthRatio, 0f, out var drawn, out _, shot.ShowArc);
                // The drawn arc asks for wind gusts, the focus preview does not: ring the arc the player sees.
                if (shot.ShowArc) impact = drawn;
            }
        }
        shot.Impact = impact;

        bool marker = shot.ShowArc && !shot.IsPutt;
        SetActive(ImpactProjector, marker);
        if (marker && ImpactProjector.Alive())
        {
            var col = MathHelper.ColorLerp(PowerShotFocusedColor, PowerShotNormalColor, shot.IsRisky ? shot.Risk : 1f);
            ImpactProjector!.Material?.SetColor("_Color", col);
            ImpactProjector.Transform.Position = impact + new Vector3(0f, 10f, 0f);
            float i2 = shot.IsRisky ? riskyInaccMul * share * Mathx.Lerp(0.3f, 1f, circle) : shot.Inaccuracy;
            ImpactProjector.OrthographicSize = (i2 + 0.5f) * PredictionFXScaleMin * 1.5f;
        }
    }

    /// <summary>The ground-hugging putt line; false (line untouched) for a strength ratio below 0.01.</summary>
    public bool PredictPutt(Vector3 initialPosition, Vector3 velocity, float strengthRatio, float friction,
        out Vector3 impactPosition, out Vector3 focusPosition)
    {
        impactPosition = focusPosition = initialPosition;
        if (strengthRatio < 0.01f) return false;
        if (PredictionArc.Alive())
        {
            SetActive(PredictionArc, true);
            PredictionArc!.PositionCount = PuttPoints;
            PredictionArc.StartColor = PredictionArc.EndColor = Color.White;
            PredictionArc.StartWidth = 0.1f;
            PredictionArc.EndWidth = 0.2f;
        }
        int mask = PuttLayerMask;
        float keep = Mathx.Clamp01(1f - friction);
        var impact = initialPosition + velocity * keep * keep * strengthRatio * 0.9f;
        if (Physics.Raycast(impact + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f, mask)) impact = hit.Point;
        if (PredictionArc.Alive())
        {
            for (int i = 0; i < PuttPoints; i++)
            {
                var q = Vector3.Lerp(initialPosition, impact, 0.05f * i);
                var pt = Physics.Raycast(q + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var h, 20f, mask)
                    ? h.Point + new Vector3(0f, 0.1f, 0f) : q;
                PredictionArc!.SetPosition(i, pt);
            }
        }
        SetActive(ArcLineShadowProjector, false);
        impactPosition = focusPosition = impact;
        return true;
    }

    /// <summary>
    /// Steps the ball's flight (gravity, body drag, wind) until its first hit; draws the arc when asked.
    /// Returns whether something was hit. <paramref name="screenRatio"/> has no effect.
    /// </summary>
    public bool UpdateTrajectory(Vector3 initialPosition, Vector3 velocity, float strengthRatio, float screenRatio,
        out Vector3 impactPosition, out Vector3 focusPosition, bool showArc) =>
        Trajectory(initialPosition, velocity, strengthRatio, out impactPosition, out focusPosition, showArc, true);

    private bool Trajectory(Vector3 initialPosition, Vector3 velocity, float strengthRatio,
        out Vector3 impactPosition, out Vector3 focusPosition, bool showArc, bool ownsArc)
    {
        var p0 = initialPosition;
        impactPosition = focusPosition = p0;
        var g = Physics.Gravity;
        if (ownsArc && PredictionArc.Alive())
        {
            SetActive(PredictionArc, showArc);
            if (showArc) PredictionArc!.PositionCount = ArcPoints;
        }
        bool drawing = showArc && PredictionArc.Alive();
        float drag = BallAlive && Ball!.RigidBody.Alive() ? Ball.RigidBody!.Drag : 0f;
        float speed0 = velocity.Length();
        float dt = (speed0 > 0f ? 1.5f / speed0 : 0f) * Mathx.Lerp(0.15f, 1f, strengthRatio);
        int mask = ArcLayerMask;
        var gravityOffset = new Vector3(0f, 0.5f * g.Y * dt * dt, 0f);
        float damping = Mathx.Clamp01(1f - drag * dt);
        var windObj = WindObject.WindInstance;
        var wind = windObj != null ? windObj.GetWindStrength(showArc) : Vector3.Zero;

        var p = p0;
        var v = velocity;
        bool hitFound = false, crossed = false;
        for (int i = 0; i < TrajectorySteps; i++)
        {
            if (drawing && i < ArcPoints) _arcBuffer[i] = p;
            if (windObj != null) v += windObj.GetResolvedWind(wind, MathF.Max(0f, p.Y - p0.Y), dt);
            var next = p + v * dt + gravityOffset;
            if (!hitFound)
            {
                var seg = next - p;
                float len = seg.Length();
                if (len > 0f && Physics.Raycast(p, seg / len, out var hit, len, mask))
                {
                    impactPosition = hit.Point + new Vector3(0f, 0.1f, 0f);
                    hitFound = true;
                    // The rest of the line lies on the hit, so the drawn arc ends where the marker rings it.
                    if (drawing && i < ArcPoints - 1)
                        for (int j = i + 1; j < ArcPoints; j++) _arcBuffer[j] = impactPosition;
                    drawing = false;
                }
            }
            if (!crossed && next.Y <= p0.Y)
            {
                crossed = true;
                float span = p.Y - next.Y;
                float u = span > 0f ? Mathx.Clamp01((p.Y - p0.Y) / span) : 0f;
                focusPosition = Vector3.Lerp(p, next, u);
                focusPosition.Y = p0.Y;
            }
            v = (v + g * dt) * damping;
            p = next;
        }
        if (!hitFound) impactPosition = p;
        if (!crossed) focusPosition = p;
        if (showArc && PredictionArc.Alive())
            for (int i = 0; i < ArcPoints; i++) PredictionArc!.SetPosition(i, _arcBuffer[i]);

        if (showArc && ArcLineShadowProjector.Alive())
        {
            var parent = ArcLineShadowProjector!.Transform.Parent ?? ArcLineShadowProjector.Transform;
            var flat = new Vector3(impactPosition.X - p0.X, 0f, impactPosition.Z - p0.Z);
            float d = flat.Length();
            parent.Position = new Vector3(p0.X, parent.Position.Y, p0.Z);
            if (d > 1e-4f) parent.Rotation = Mathx.LookRotation(flat / d);
            parent.LocalScale = new Vector3(d / 2f, d / 2f, d / 2f);
            ArcLineShadowProjector.OrthographicSize = d / 2f;
        }
        if (ownsArc) SetActive(ArcLineShadowProjector, showArc && _canShowArcShadow);
        return hitFound;
    }

    /// <summary>Fades the landing marker a risky shot left behind.</summary>
    private void UpdateMarkerFade()
    {
        if (_aimingBall || !(_timeSinceShot < 5f) || !ImpactProjector.Alive() || !ImpactProjector!.GameObject.ActiveSelf) return;
        _timeSinceShot += FrameTime;
        var mat = ImpactProjector.Material;
        float alpha = PowerShotFadeCurve.Evaluate(_timeSinceShot);
        if (mat != null)
        {
            var c = mat.GetColor("_Color");
            mat.SetColor("_Color", new Color(c.R, c.G, c.B, alpha));
        }
        if (!(alpha > float.Epsilon)) SetActive(ImpactProjector, false);
    }
}
