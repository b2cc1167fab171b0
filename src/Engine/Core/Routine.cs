using System.Collections;

namespace Engine;

/// <summary>A running routine: a sequence of steps resumed by the engine once per frame at most.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
        IsRunning = true;
    }

    internal Behaviour Owner { get; }

    public bool IsRunning { get; private set; }

    internal object? Waiting;        // current yield instruction
    internal double WaitUntil;       // for time waits
    internal int ResumeFrame;        // never step twice in one frame

    internal void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Waiting = null;
    }

    /// <summary>Runs one step. Returns false when the routine has ended.</summary>
    internal bool Step()
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            more = top.MoveNext();
            if (!IsRunning) return false;   // stopped from inside its own step
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0) { Finish(); return false; }
                continue;  // resume the parent in the same step
            }
            var y = top.Current;
            if (y is IEnumerator nested && y is not Routine)
            {
                _stack.Push(nested);
                continue;
            }
            SetWait(y);
            return true;
        }
        Finish();
        return false;
    }

    private void SetWait(object? y)
    {
        Waiting = y;
        switch (y)
        {
            case WaitSeconds s: WaitUntil = Time.TimeSinceStartDouble + s.Seconds; break;
            case WaitRealSeconds s: WaitUntil = Time.RealtimeSinceStartup + s.Seconds; break;
            case WaitFrames f: WaitUntil = Time.FrameCount + f.Frames; break;
        }
    }

    /// <summary>Whether the current wait is over at this point of the frame.</summary>
    internal bool Ready()
    {
        switch (Waiting)
        {
            case null: return true;
            case WaitSeconds: return Time.CurrentTimeScale > 0f && Time.TimeSinceStartDouble >= WaitUntil - 1e-9;
            case WaitRealSeconds: return Time.RealtimeSinceStartup >= WaitUntil - 1e-9;
            case WaitFrames: return Time.FrameCount >= WaitUntil;
            case WaitUntilCondition u: return u.Condition();
            case Routine r: return !r.IsRunning;
            default: return true;
        }
    }
}

internal sealed class WaitSeconds { public float Seconds; }
internal sealed class WaitRealSeconds { public float Seconds; }
internal sealed class WaitFrames { public int Frames; }
internal sealed class WaitUntilCondition { public Func<bool> Condition = () => true; }

/// <summary>Yield instructions for routines.</summary>
public static class Wait
{
    /// <summary>Resume once this much scaled game time has passed (never while the time scale is 0).</summary>
    public static object Seconds(float scaled) => new WaitSeconds { Seconds = scaled };

    /// <summary>Resume once this much real time has passed.</summary>
    public static object RealSeconds(float seconds) => new WaitRealSeconds { Seconds = seconds };

    public static object Frames(int n) => new WaitFrames { Frames = n };

    public static object Until(Func<bool> condition) => new WaitUntilCondition { Condition = condition };
}

/// <summary>Steps every engine routine once per frame, in start order.</summary>
internal static class RoutineRunner
{
    private static readonly List<Routine> _all = new();

    internal static int Count => _all.Count;

    internal static void Reset() => _all.Clear();

    internal static void Start(Routine r)
    {
        r.ResumeFrame = Time.FrameCount;
        if (!Run(r)) { r.Owner.Routines.Remove(r); return; }
        _all.Add(r);
    }

    private static bool Run(Routine r)
    {
        try
        {
            return r.Step();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine on '{SafeName(r.Owner)}'");
            r.Finish();
            return false;
        }
    }

    private static string SafeName(Behaviour b) => b.OwnerRaw?.Name ?? b.GetType().Name;

    /// <summary>The routine phase: each routine whose wait is over gets one step.</summary>
    internal static void Tick()
    {
        int n = _all.Count;   // routines started during this pass step next frame
        int frame = Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = _all[i];
            if (!r.IsRunning || r.ResumeFrame == frame) continue;
            bool ready;
            try { ready = r.Ready(); }
            catch (Exception e) { Log.Exception(e, $"Routine wait on '{SafeName(r.Owner)}'"); r.Finish(); continue; }
            if (!ready) continue;
            r.ResumeFrame = frame;
            long mark = AllocationProfile.Now();
            Run(r);
            AllocationProfile.Add("Routine", r.Owner.GetType(), mark);
        }
        // Compact finished routines without allocating.
        int w = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var r = _all[i];
            if (r.IsRunning) _all[w++] = r;
            else r.Owner.Routines.Remove(r);
        }
        if (w < _all.Count) _all.RemoveRange(w, _all.Count - w);
    }
}
