using System.Numerics;

namespace Engine;

/// <summary>
/// Moves a target along a Catmull-Rom spline through the children of <see cref="Path"/>, turning it through their
/// rotations, over <see cref="Duration"/> seconds of scaled time, then calls the end callback once.
/// </summary>
public sealed class PathFollower : Behaviour, IEngineUpdate
{
    public Transform? Path;
    public Transform? Target;
    public float Duration = 3f;
    public bool AllowLookAtFinalNode;

    private Action? _onEnd;
    private float _elapsed;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds of the path run so far.</summary>
    public float Elapsed => _elapsed;

    /// <summary>The last node of the path, or null when it has none.</summary>
    public Transform? FinalNode => Path.Alive() && Path!.ChildCount > 0 ? Path.GetChild(Path.ChildCount - 1) : null;

    /// <summary>Starts at the first node. Without nodes or a target nothing moves and the callback never comes.</summary>
    public void Play(Action? onEnd = null)
    {
        if (!Path.Alive() || Path!.ChildCount == 0) { Log.Warn($"PathFollower '{Name}' has no path nodes; nothing to play."); return; }
        if (!Target.Alive()) { Log.Warn($"PathFollower '{Name}' has no target; nothing to play."); return; }
        _onEnd = onEnd;
        _elapsed = 0f;
        IsPlaying = true;
        Apply(0f);
        EngineUpdates.Add(this);
    }

    /// <summary>Stops where it is; the end callback does not come.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _onEnd = null;
        EngineUpdates.Remove(this);
    }

    void IEngineUpdate.EngineUpdate()
    {
        if (!IsPlaying || !IsActiveAndEnabled) return;
        if (!Target.Alive() || !Path.Alive() || Path!.ChildCount == 0) { Stop(); return; }
        _elapsed += Time.DeltaTime;
        float u = Duration > 0f ? _elapsed / Duration : 1f;
        Apply(Math.Min(u, 1f));
        if (u < 1f) return;
        var end = _onEnd;
        Stop();
        try { end?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"End callback of PathFollower '{Name}'"); }
    }

    protected internal override void OnDestroy() => EngineUpdates.Remove(this);

    /// <summary>Places the target at fraction u (0..1) of the path, spaced by the distance between nodes.</summary>
    private void Apply(float u)
    {
        var (pos, rot) = Evaluate(u);
        Target!.SetPositionAndRotation(pos, rot);
    }

    public (Vector3 position, Quaternion rotation) Evaluate(float u)
    {
        int n = Path!.ChildCount;
        var p = new Vector3[n];
        var q = new Quaternion[n];
        for (int i = 0; i < n; i++) { var c = Path.GetChild(i); p[i] = c.Position; q[i] = c.Rotation; }
        if (n == 1) return (p[0], q[0]);
        var len = new float[n];
        for (int i = 1; i < n; i++) len[i] = len[i - 1] + Vector3.Distance(p[i], p[i - 1]);
        float total = len[n - 1];
        u = Math.Clamp(u, 0f, 1f);
        int seg;
        float t;
        if (total <= 1e-6f)
        {
            float f = u * (n - 1);
            seg = Math.Min((int)f, n - 2);
            t = f - seg;
        }
        else
        {
            float d = u * total;
            seg = 0;
            while (seg < n - 2 && len[seg + 1] < d) seg++;
            float sl = len[seg + 1] - len[seg];
            t = sl > 1e-6f ? Math.Clamp((d - len[seg]) / sl, 0f, 1f) : 1f;
        }
        var p0 = p[Math.Max(seg - 1, 0)];
        var p1 = p[seg];
        var p2 = p[seg + 1];
        var p3 = p[Math.Min(seg + 2, n - 1)];
        return (CatmullRom(p0, p1, p2, p3, t), Quaternion.Slerp(q[seg], q[seg + 1], t));
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
