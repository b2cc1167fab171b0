using System.Numerics;

namespace Engine;

/// <summary>
/// A two-finger gesture. <see cref="Recognized"/> fires on each change while both fingers are down,
/// <see cref="Completed"/> when they lift. On a desktop a right-button drag stands in for it, at a constant distance.
/// </summary>
public sealed class PinchRecognizer
{
    /// <summary>Midpoint of the two fingers, pixels with y up.</summary>
    public Vector2 TouchLocation { get; internal set; }
    /// <summary>Movement of <see cref="TouchLocation"/> since the previous event.</summary>
    public Vector2 DeltaLocation { get; internal set; }
    public float StartDistance { get; internal set; }
    public float Distance { get; internal set; }
    public bool InProgress { get; internal set; }

    public event Action<PinchRecognizer>? Recognized;
    public event Action<PinchRecognizer>? Completed;

    internal void RaiseRecognized()
    {
        try { Recognized?.Invoke(this); } catch (Exception e) { Log.Exception(e, "Pinch handler"); }
    }

    internal void RaiseCompleted()
    {
        try { Completed?.Invoke(this); } catch (Exception e) { Log.Exception(e, "Pinch handler"); }
    }
}

/// <summary>The gesture recognizers fed by the input poll.</summary>
public static class Gestures
{
    /// <summary>Finger distance reported by the right-button stand-in (it never changes, so it pans and never zooms).</summary>
    public const float StandInDistance = 200f;

    private static readonly List<PinchRecognizer> _pinches = new();
    private static bool _active;
    private static Vector2 _center;
    private static float _distance, _startDistance;

    public static void Add(PinchRecognizer r) { if (!_pinches.Contains(r)) _pinches.Add(r); }

    public static void Remove(PinchRecognizer r) => _pinches.Remove(r);

    internal static void Reset()
    {
        _pinches.Clear();
        _active = false;
        _center = default;
        _distance = _startDistance = 0;
    }

    /// <summary>One poll of the two-finger state.</summary>
    internal static void Update(bool active, Vector2 center, float distance)
    {
        if (active && !_active)
        {
            _active = true;
            _center = center;
            _distance = _startDistance = distance;
            foreach (var r in _pinches.ToArray())
            {
                r.InProgress = true;
                r.StartDistance = distance; r.Distance = distance;
                r.TouchLocation = center; r.DeltaLocation = default;
            }
            return;
        }
        if (active)
        {
            if (center == _center && distance == _distance) return;
            var delta = center - _center;
            _center = center;
            _distance = distance;
            foreach (var r in _pinches.ToArray())
            {
                if (!r.InProgress) { r.InProgress = true; r.StartDistance = _startDistance; }
                r.TouchLocation = center; r.DeltaLocation = delta; r.Distance = distance;
                r.RaiseRecognized();
            }
            return;
        }
        if (_active)
        {
            _active = false;
            foreach (var r in _pinches.ToArray())
            {
                if (!r.InProgress) continue;
                r.InProgress = false;
                r.DeltaLocation = default;
                r.RaiseCompleted();
            }
        }
    }
}
