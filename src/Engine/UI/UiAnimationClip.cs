namespace Engine;

public enum UiAnimProperty { PositionX, PositionY, Scale, RotationZ, Alpha }

/// <summary>One animated value of one element: a child path ("" for the animator's own object) and a curve.</summary>
public sealed class UiAnimTrack
{
    public string Path = "";
    public UiAnimProperty Property;
    public AnimationCurve Curve = new();
}

/// <summary>
/// A keyframed clip for <see cref="SimpleAnimator"/>: it plays while the named boolean has the given value
/// (an empty name always matches, for a resting clip), looping or once.
/// </summary>
public sealed class UiAnimationClip
{
    public string Name = "";
    public string Parameter = "";
    public bool WhenTrue = true;
    public bool Loop;
    public float Length = 1f;
    public List<UiAnimTrack> Tracks = new();
}
