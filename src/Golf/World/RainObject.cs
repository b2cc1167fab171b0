using Engine;

namespace Golf;

/// <summary>The scene's rain: scalars the ball, the shot and the prediction read.</summary>
public class RainObject : Behaviour
{
    private static RainObject? _rainInstance;

    public static RainObject? RainInstance => _rainInstance.Alive() ? _rainInstance : null;

    public float FrictionScalar = 1.5f;
    public float PuttingFrictionScalar = 1.4f;
    public float BounceScalar = 0.4f;
    public float InaccuracyScalar = 1.2f;
    public float MaxInaccuracy = 3f;
    public float PuttingStrengthScalar = 1.5f;

    protected override void Awake() => _rainInstance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_rainInstance, this)) _rainInstance = null;
    }
}
