using System.Numerics;

namespace Golf;

/// <summary>One aiming frame's shot: what a release in that frame launches, and where the preview lands.</summary>
public struct ShotPreview
{
    /// <summary>Unit launch direction (after any risky wobble; before the release spread of ordinary shots).</summary>
    public Vector3 Direction;
    public float Speed;
    public float StrengthRatio;
    public float PowerFraction;
    public float Inaccuracy;
    public bool IsPutt;
    public bool IsRisky;
    public float Risk;
    public bool ShowArc;
    public bool Cancel;
    /// <summary>Landing-marker position (first hit of the focus preview).</summary>
    public Vector3 Impact;
    /// <summary>Where the previewed path comes back to the launch height; the camera frames it.</summary>
    public Vector3 Focus;
}
