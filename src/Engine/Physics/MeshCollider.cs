namespace Engine;

/// <summary>
/// A triangle mesh, hit only from the front (authored winding). Static meshes share the world's one index; meshes
/// under a body (moving blocks) keep their own and move with it.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? SharedMesh;

    // What the index was last built from, to notice changes cheaply.
    internal Mesh? BuiltMesh;
    internal int BuiltMeshVersion = -1, BuiltTransformVersion = -1;
    internal bool BuiltStatic;   // belongs in the shared index
    internal bool InStatic;      // its triangles in the shared index are current
    internal TriSet? Own;   // set while the collider is under a body
    internal int StaticStart, StaticCount;   // its range in the index it was built into
    internal bool Moving;                    // kept moving without a body: its own index
    internal int LastMoveFrame = -10, MoveStreak;

    internal override bool IsMesh => true;

    public override Bounds Bounds
    {
        get
        {
            PhysicsWorld.Sync();
            return PhysicsWorld.MeshBounds(this);
        }
    }

    internal override bool RaycastShape(System.Numerics.Vector3 o, System.Numerics.Vector3 d, float maxDistance, ref RaycastHit hit) =>
        PhysicsWorld.RaycastMeshOnly(this, o, d, maxDistance, ref hit);

    internal override System.Numerics.Vector3 ClosestPointShape(System.Numerics.Vector3 p, out System.Numerics.Vector3 normal, out bool inside) =>
        PhysicsWorld.ClosestOnMesh(this, p, out normal, out inside);
}
