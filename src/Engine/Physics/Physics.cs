using System.Numerics;

namespace Engine;

/// <summary>The physics world (sphere-versus-world solver). Stepped once per rendered frame by the engine loop.</summary>
public static partial class Physics
{
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>One physics step of the frame's scaled time, with its contact and trigger callbacks.</summary>
    internal static void Simulate(float dt)
    {
        if (dt <= 0f) return;
        SimulateStep(dt);
    }

    static partial void SimulateStep(float dt);

    internal static void Reset()
    {
        Gravity = new Vector3(0, -9.81f, 0);
        ResetWorld();
    }

    static partial void ResetWorld();
}
