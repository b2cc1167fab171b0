namespace Engine;

/// <summary>Something the cameras draw.</summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> _active = new();

    // Copied by instantiate, so a template's copies draw with its materials.
    [Serialize] private Material[] _shared = Array.Empty<Material>();
    private bool _ownCopies;

    internal static IReadOnlyList<Renderer> Active => _active;

    public Material[] SharedMaterials { get => _shared; set { _shared = value ?? Array.Empty<Material>(); _ownCopies = false; } }

    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set => SharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>This renderer's own copies of its materials (made on first access).</summary>
    public Material[] Materials
    {
        get
        {
            if (!_ownCopies)
            {
                _shared = _shared.Select(m => new Material(m)).ToArray();
                _ownCopies = true;
            }
            return _shared;
        }
        set { _shared = value ?? Array.Empty<Material>(); _ownCopies = true; }
    }

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>Orders renderers that share a render queue (lower first), before the distance sort.</summary>
    public int SortingOrder { get; set; }

    public bool CastShadows { get; set; } = true;

    protected internal override void OnEnable() => _active.Add(this);

    protected internal override void OnDisable() => _active.Remove(this);

    internal static void ResetAll() => _active.Clear();
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh;

    public Mesh? Mesh { get => SharedMesh; set => SharedMesh = value; }
}

/// <summary>Draws the sibling <see cref="MeshFilter"/>'s mesh, one material per submesh.</summary>
public class MeshRenderer : Renderer
{
}

/// <summary>
/// A renderer whose geometry is rebuilt on the CPU (particles, line ribbons, decals): the renderer draws the mesh
/// it returns in world space with its first material.
/// </summary>
public interface IDynamicMeshSource
{
    /// <summary>The world-space mesh to draw for this camera this frame, or null to draw nothing.</summary>
    Mesh? GetWorldMesh(Camera camera);
}
