/*
 * Stores an object's pose relative to its parent and derives the world pose only when it is read.
 * Local setters write a field and call MarkDirty, which flags the transform and its whole subtree;
 * world getters call Refresh, which rebuilds the cache from the parent's. World setters convert
 * the value into parent space and store it as local. SetParent also keeps Lifecycle's roots and
 * activation in step with the tree. Code that writes the local fields directly must call MarkDirty
 * afterwards, or readers get a stale pose.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent; children in sibling order.</summary>
public class Transform : Component
{
    /// <summary>
    /// The other side of each child's _parent link; the two must change together.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World pose cache, rebuilt when this or an ancestor changes.
    private bool _dirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    /// <summary>Bumped on every change of this transform's world pose (cheap change detection for colliders and renderers).</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int i) => _children[i];

    /// <summary>
    /// Hands out the live list, so a change made through it skips the parent link and MarkDirty.
    /// </summary>
    internal List<Transform> ChildrenRaw => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised so that repeated multiplication in Rotate does not drift away from unit
        // length.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _position; }
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _rotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is parent * local, so local is inverse(parent) * world. With parent
            // and world both at 90 degrees about Y, local is the identity.
            _localRotation = _parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // X cross Y is Z, so crossing the wanted right with world up gives the forward to look
        // along. A vertical value makes that cross zero, and UnitZ is used instead.
        set => Rotation = Mathx.LookRotation(Vector3.Cross(value, Vector3.UnitY) == Vector3.Zero ? Vector3.UnitZ : Vector3.Cross(value, Vector3.UnitY), Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set
        {
            // Shortest rotation that takes world up to the requested up.
            var to = Mathx.Normalized(value);
            if (to == Vector3.Zero) return;
            var axis = Vector3.Cross(Vector3.UnitY, to);
            // Rounding can push the dot just past 1, where Acos would return NaN.
            float dot = Mathx.Clamp(Vector3.Dot(Vector3.UnitY, to), -1f, 1f);
            // A near-zero cross product cannot be normalised into an axis. It means the vectors
            // are parallel: the same way needs no turn, and the opposite way, such as (0, -1, 0),
            // takes half a turn about X.
            Rotation = axis.LengthSquared() < 1e-12f
                ? (dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
                : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (parent == _parent) return;
        // The walk includes the new parent itself, so self-parenting throws too. A loop would keep
        // Root and Refresh from ever ending.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");

        var go = GameObject;
        bool wasActive = go.ActiveInHierarchy;
        // Read before relinking, because Refresh composes with whatever _parent is at that moment.
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;

        if (_parent != null) _parent._children.Remove(this);
        else Lifecycle.UnregisterRoot(go);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            // Under a parent the object takes on the parent's live state; with no parent it keeps
            // its own and is registered as a root only if live.
            go.IsLive = parent.GameObject.IsLive;
        }
        else if (go.IsLive) Lifecycle.RegisterRoot(go);

        if (worldPositionStays)
        {
            if (parent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = parent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                // Undoes the per-axis product in Refresh: world scale 2 under a parent scale of 4
                // gives local 0.5.
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Needed even when the local values are kept, since a new parent changes the world pose.
        // It comes before activation so that anything run there reads the new pose.
        MarkDirty();

        if (go.IsLive)
        {
            // Compared with the state read before the move, so Lifecycle is told only when
            // activity really flips.
            bool nowActive = go.ActiveInHierarchy;
            if (wasActive && !nowActive) Lifecycle.Deactivate(go);
            else if (!wasActive && nowActive) Lifecycle.Activate(go);
        }
    }

    /// <summary>
    /// A divisor near zero returns a unchanged, so a flattened axis yields no infinity or NaN:
    /// Div(3, 0) is 3.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list == null) { Lifecycle.SetRootSiblingIndex(GameObject, index); return; }
        // Removal comes first, so index counts the remaining siblings. Moving A to 2 in A, B, C
        // leaves B, C and then gives B, C, A; int.MaxValue is clamped to the same last slot.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? Lifecycle.GetRootSiblingIndex(GameObject);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand").</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Looks at direct children only, and the first match wins without backtracking: "A/B"
            // gives null when the first A has no B, even if a second A has one.
            foreach (var c in cur!._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Undoes position, then rotation, then scale. At position (10, 0, 0) with scale 2 and no
        // rotation, (14, 0, 0) becomes 4 and then 2 on X.
        Refresh();
        var d = p - _position;
        var r = Vector3.Transform(d, Quaternion.Inverse(_rotation));
        return new Vector3(Div(r.X, _lossyScale.X), Div(r.Y, _lossyScale.Y), Div(r.Z, _lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale (no translation).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    /// <summary>
    /// Self space applies rotation only, so the object's scale does not stretch the distance moved.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Mathx.AngleAxis(degrees, axis);
        // Multiplying on the right turns about the object's own axes; the world branch multiplies
        // on the left, so q acts after the present rotation.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulers, Space space = Space.Self)
    {
        var q = Mathx.Euler(eulers);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathx.AngleAxis(degrees, axis);
        // Rotating the offset keeps the distance to point: from (1, 0, 0), half a turn about Y
        // around the origin ends at (-1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target at this very position gives no direction, so the rotation is left alone.
        if (Mathx.Normalized(dir) == Vector3.Zero) return;
        Rotation = Mathx.LookRotation(dir, up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// Cuts the link on both sides only; the local pose, the cached world pose and Lifecycle's
    /// roots stay as they are.
    /// </summary>
    internal void DetachFromParentRaw()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>Copies the local pose of another transform (used by instantiate).</summary>
    internal void CopyLocalPose(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkDirty();
    }

    /// <summary>Set on transforms that carry mesh colliders, so the physics index polls only after one of them moved.</summary>
    internal bool PhysicsWatched;

    /// <summary>Bumped whenever a watched transform's world pose changes.</summary>
    internal static int WatchedChanges;

    private void MarkDirty()
    {
        // Counted per watched transform, so moving an unwatched parent with three watched children
        // adds 3.
        if (PhysicsWatched) WatchedChanges++;
        // An already dirty transform still bumps Version and descends, so two writes with no read
        // between them count as two changes.
        if (_dirty) { Version++; MarkChildren(); return; }
        _dirty = true;
        Version++;
        MarkChildren();
    }

    private void MarkChildren()
    {
        foreach (var c in _children)
            c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Matrices apply left to right here: scale, rotate, translate, then the parent.
        // Quaternions compose the other way round, which is why the parent comes first in
        // _rotation below.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, so the rebuild climbs until it meets
            // a clean ancestor or the root.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _position = new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43);
            _rotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            // A plain per-axis product that ignores rotation between levels; the matrix holds the
            // full combined transform.
            _lossyScale = _parent.LossyScale * _localScale;
        }
        _dirty = false;
    }
}
