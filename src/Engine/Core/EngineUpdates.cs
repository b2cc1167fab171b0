namespace Engine;

/// <summary>Engine components with a per-frame step (animators, path followers, particles, scroll inertia).</summary>
internal interface IEngineUpdate
{
    void EngineUpdate();
}

/// <summary>The engine-components phase, after routines and UI events, before LateUpdate.</summary>
internal static class EngineUpdates
{
    private static readonly List<IEngineUpdate> _items = new();
    private static readonly List<IEngineUpdate> _snapshot = new();

    internal static void Add(IEngineUpdate u) { if (!_items.Contains(u)) _items.Add(u); }

    internal static void Remove(IEngineUpdate u) => _items.Remove(u);

    internal static void Reset() => _items.Clear();

    internal static void Tick()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_items);
        foreach (var u in _snapshot)
        {
            if (u is EngineObject eo && !eo.IsAlive) { _items.Remove(u); continue; }
            long mark = AllocationProfile.Now();
            try { u.EngineUpdate(); }
            catch (Exception e) { Log.Exception(e, $"Engine update of {u.GetType().Name}"); }
            AllocationProfile.Add("EngineUpdate", u.GetType(), mark);
        }
    }
}

/// <summary>Hooks for engine subsystems that sit between the game phases (UI pointer events, overlays).</summary>
internal static class FrameHooks
{
    /// <summary>UI pointer events, after routines.</summary>
    internal static Action? UiEvents;

    /// <summary>True while a modal overlay takes all input: game phases and scaled time stop.</summary>
    internal static Func<bool>? ModalOverlayUp;

    internal static void Reset() { UiEvents = null; ModalOverlayUp = null; }
}
