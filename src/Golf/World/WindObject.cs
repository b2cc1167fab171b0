using System.Numerics;
using Engine;

namespace Golf;

/// <summary>The scene's wind: a fixed force along the object's forward, with gusts, fading in with height.</summary>
public class WindObject : Behaviour
{
    private static WindObject? _windInstance;

    public static WindObject? WindInstance => _windInstance.Alive() ? _windInstance : null;

    public float Strength = 7f;
    public float TurbulenceScalar = 0.3f;
    public float TurbulenceFrequency = 0.8f;
    public float MinHeight;
    public float MaxHeight = 3f;

    private Vector3 _force;

    protected override void Awake()
    {
        _force = Transform.Forward * Strength;
        _windInstance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_windInstance, this)) _windInstance = null;
    }

    public Vector3 GetWindStrength(bool addNoise)
    {
        if (!addNoise) return _force;
        float n = Math.Clamp(Noise.Perlin(12413f, TimeHelper.GameTime.CurrentTime * TurbulenceFrequency), 0f, 1f);
        return _force * (1f + TurbulenceScalar * n);
    }

    public Vector3 GetResolvedWind(Vector3 windForce, float height, float deltaTime)
    {
        float h = MathHelper.InverseLerp(MinHeight, MaxHeight, height);
        return windForce * deltaTime * MathHelper.SmoothLerp(0f, 1f, h);
    }
}
