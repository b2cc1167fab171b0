namespace Engine;

/// <summary>What a body knows about one other collider across steps (contact or trigger).</summary>
internal sealed class PairState
{
    public Collider Other = null!;
    public long OtherRegistration;
    public bool Trigger;
    public bool PrevEnd;        // touching at the end of the previous step
    public bool Touched;        // touched in any sub-step of this step
    public int LastSub = -1;    // last sub-step that touched
    public int FirstSub = -1;   // first sub-step that touched in this step
    public readonly List<RawContact> First = new(8);
    public readonly List<RawContact> Last = new(8);
    public System.Numerics.Vector3 RelativeVelocity;
}
