using System.Numerics;

namespace Engine;

/// <summary>
/// A small animation controller: named booleans pick a clip (the first whose condition holds), and the clip's
/// tracks drive position, scale, z rotation and opacity of the object and its children. A clip restarts when it
/// becomes the current one. Runs in unscaled time, so paused screens still animate.
/// </summary>
public sealed class SimpleAnimator : Behaviour, IEngineUpdate
{
    public List<UiAnimationClip> Clips = new();

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private UiAnimationClip? _current;
    private float _time;

    public UiAnimationClip? CurrentClip => _current;

    public float ClipTime => _time;

    public void SetBool(string name, bool value)
    {
        if (name == null) return;
        _bools[name] = value;
    }

    public bool GetBool(string name) => name != null && _bools.TryGetValue(name, out var v) && v;

    protected internal override void OnEnable()
    {
        EngineUpdates.Add(this);
        _current = null;
    }

    protected internal override void OnDisable() => EngineUpdates.Remove(this);

    private UiAnimationClip? Pick()
    {
        foreach (var c in Clips)
            if (string.IsNullOrEmpty(c.Parameter) || GetBool(c.Parameter) == c.WhenTrue) return c;
        return null;
    }

    /// <summary>Advances the current clip by a time step and applies it (the engine calls it every frame).</summary>
    public void Step(float dt)
    {
        var clip = Pick();
        if (!ReferenceEquals(clip, _current)) { _current = clip; _time = 0; }
        else _time += dt;
        if (clip == null) return;
        float len = clip.Length > 0 ? clip.Length : 0.0001f;
        float t = clip.Loop ? _time % len : Math.Min(_time, len);
        foreach (var track in clip.Tracks) Apply(track, t);
    }

    void IEngineUpdate.EngineUpdate()
    {
        if (IsActiveAndEnabled) Step(Time.UnscaledDeltaTime);
    }

    private void Apply(UiAnimTrack track, float t)
    {
        var target = string.IsNullOrEmpty(track.Path) ? Transform : Transform.Find(track.Path);
        if (target == null) return;
        float v = track.Curve.Evaluate(t);
        var go = target.GameObject;
        switch (track.Property)
        {
            case UiAnimProperty.PositionX:
            case UiAnimProperty.PositionY:
                var rt = go.GetComponent<RectTransform>();
                if (rt == null) return;
                if (track.Property == UiAnimProperty.PositionX) rt.AnchoredPosition.X = v; else rt.AnchoredPosition.Y = v;
                break;
            case UiAnimProperty.Scale:
                target.LocalScale = new Vector3(v, v, 1);
                break;
            case UiAnimProperty.RotationZ:
                target.LocalEulerAngles = new Vector3(0, 0, v);
                break;
            case UiAnimProperty.Alpha:
                (go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>()).Alpha = v;
                break;
        }
    }
}
