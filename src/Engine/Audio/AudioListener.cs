/*
 * Keeps a static list of enabled listeners and picks the newest living one as the hearing point,
 * with the main camera as fallback and null when neither is alive.
 */
namespace Engine;

/// <summary>Where 3D sounds are heard from (the main camera when there is none).</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> _active = new();

    internal static Transform? Current
    {
        get
        {
            // Goes backwards so the listener enabled last wins.
            for (int i = _active.Count - 1; i >= 0; i--)
                if (_active[i].Alive()) return _active[i].Transform;
            var cam = Camera.Main;
            return cam.Alive() ? cam!.Transform : null;
        }
    }

    protected internal override void OnEnable() => _active.Add(this);

    protected internal override void OnDisable() => _active.Remove(this);

    internal static void ResetAll() => _active.Clear();
}
