using System.Collections;
using Engine;

namespace Golf;

/// <summary>
/// Base of the game's long-lived scripted objects: activate, deactivate and per-frame hooks, and a routine list
/// of its own that the object advances by exactly one step per frame, in start order. What a routine yields is
/// never looked at; routines wait by polling a timer.
/// </summary>
public abstract class GameObjectExt : Behaviour
{
    public delegate void OnDeactivatedDelegate();

    /// <summary>Notified by <see cref="Deactivate"/>.</summary>
    public OnDeactivatedDelegate? OnDeactivated;

    // Entries stopped during a pass are only marked, so the pass can still walk on to their successors.
    private struct Entry
    {
        public IEnumerator Routine;
        public bool Stopped;
    }

    private readonly LinkedList<Entry> _activeRoutines = new();
    private int _passDepth;
    private bool _needsSweep;

    /// <summary>Number of routines still listed.</summary>
    public int GameCoroutineCount
    {
        get
        {
            int n = 0;
            for (var node = _activeRoutines.First; node != null; node = node.Next)
                if (!node.Value.Stopped) n++;
            return n;
        }
    }

    public virtual void Activate() { }

    public virtual void Deactivate() => OnDeactivated?.Invoke();

    /// <summary>Per-frame hook, run before the routine pass.</summary>
    public virtual void OnUpdate() { }

    protected override void Update()
    {
        OnUpdate();
        UpdateCoroutines();
    }

    /// <summary>Destroying the object drops its list.</summary>
    protected override void OnDestroy() => _activeRoutines.Clear();

    /// <summary>
    /// Runs the routine's first step at once. Returns null when that step ended it (it is not listed), else the
    /// routine itself, which is the handle for stopping it.
    /// </summary>
    public IEnumerator? StartGameCoroutine(IEnumerator? routine)
    {
        if (routine == null) return null;
        if (!Advance(routine)) return null;
        _activeRoutines.AddLast(new Entry { Routine = routine });
        return routine;
    }

    /// <summary>Removes the first listed entry holding the routine; an unlisted routine is ignored.</summary>
    public void StopGameCoroutine(IEnumerator? routine)
    {
        if (routine == null) return;
        for (var node = _activeRoutines.First; node != null; node = node.Next)
        {
            if (node.Value.Stopped || !ReferenceEquals(node.Value.Routine, routine)) continue;
            Remove(node);
            return;
        }
    }

    public void StopAllGameCoroutines()
    {
        if (_passDepth == 0) { _activeRoutines.Clear(); return; }
        for (var node = _activeRoutines.First; node != null; node = node.Next) Remove(node);
    }

    /// <summary>One pass: every listed routine gets one step, in start order; finished ones are dropped.</summary>
    protected void UpdateCoroutines()
    {
        _passDepth++;
        try
        {
            var node = _activeRoutines.First;
            while (node != null)
            {
                var next = node.Next;
                if (!node.Value.Stopped && !Advance(node.Value.Routine) && node.List != null) Remove(node);
                node = next;
            }
        }
        finally
        {
            _passDepth--;
        }
        if (_passDepth == 0 && _needsSweep) Sweep();
    }

    private void Remove(LinkedListNode<Entry> node)
    {
        if (node.List == null) return;
        if (_passDepth == 0) { _activeRoutines.Remove(node); return; }
        node.Value = new Entry { Routine = node.Value.Routine, Stopped = true };
        _needsSweep = true;
    }

    private void Sweep()
    {
        _needsSweep = false;
        var node = _activeRoutines.First;
        while (node != null)
        {
            var next = node.Next;
            if (node.Value.Stopped) _activeRoutines.Remove(node);
            node = next;
        }
    }

    /// <summary>One step; an exception ends only this routine and is logged with the owner's name.</summary>
    private bool Advance(IEnumerator routine)
    {
        try
        {
            return routine.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine on '{SafeName()}'");
            return false;
        }
    }

    private string SafeName()
    {
        try { return GameObject.Name; } catch (ObjectDestroyedException) { return GetType().Name; }
    }
}
