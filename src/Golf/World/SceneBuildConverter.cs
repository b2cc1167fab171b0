using Engine;

namespace Golf;

/// <summary>
/// Base of the scenery converters: an object that stands for many copies of one template and rebuilds them as its
/// children when it is created, so a scene stores a compact placement list instead of the copies.
/// </summary>
public abstract class SceneBuildConverter : Behaviour
{
    protected override void Awake() => ReCreate();

    /// <summary>Rebuilds the copies from the placement list.</summary>
    public abstract void ReCreate();

    /// <summary>
    /// One copy at a world position and rotation under this object, with its local scale set to s (so a scaled
    /// converter scales its copies again).
    /// </summary>
    protected GameObject Place(GameObject prefab, System.Numerics.Vector3 position, System.Numerics.Vector3 euler, float s)
    {
        var copy = World.Instantiate(prefab, position, Mathx.Euler(euler), Transform);
        copy.Transform.LocalScale = new System.Numerics.Vector3(s, s, s);
        return copy;
    }

    /// <summary>A converter without a template cannot make copies: it says so once and makes none.</summary>
    protected bool CanCopy(GameObject? prefab)
    {
        if (prefab.Alive()) return true;
        Log.Error($"Scene converter '{GameObject.Name}' has no template to copy; no copies were made.");
        return false;
    }
}
