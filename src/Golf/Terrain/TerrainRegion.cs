using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// A closed outline on the ground plane: a ball that comes to rest inside it is out of bounds. Points are authored in
/// the object's local space and fixed in world space when the region is created, so moving the object later does
/// not move the outline.
/// </summary>
public sealed class TerrainRegion : Behaviour
{
    public const float RegionHeight = 2.0f;
    public const string RegionMaterialPath = "materials/TerrainRegionMaterial";

    public List<Vector3> Points = new();
    public Mesh? MeshData;

    [Serialize] private float[] _constant = Array.Empty<float>();
    [Serialize] private float[] _multiple = Array.Empty<float>();

    /// <summary>Authoring: a new region object with its fence mesh, on the layer the game camera never draws.</summary>
    public static TerrainRegion CreateRegion()
    {
        var go = new GameObject("Region");
        int layer = Layers.NameToLayer("EditorOnly");
        if (layer >= 0) go.Layer = layer;
        var region = go.AddComponent<TerrainRegion>();
        region.MeshData = new Mesh { Name = "Terrain Region Mesh" };
        go.AddComponent<MeshFilter>().SharedMesh = region.MeshData;
        var renderer = go.AddComponent<MeshRenderer>();
        var mat = Resources.Exists(RegionMaterialPath) ? Resources.Load<Material>(RegionMaterialPath) : null;
        if (mat != null) renderer.SharedMaterial = mat;
        return region;
    }

    protected override void Awake()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer != null) renderer.Enabled = false;
        for (int i = 0; i < Points.Count; i++) Points[i] = Transform.TransformPoint(Points[i]);
        PrecalcValues();
    }

    public void AddPoint(Vector3 point)
    {
        Points.Add(point);
        UpdateMesh();
    }

    public void InsertPoint(Vector3 point, int beforeIndex)
    {
        Points.Insert(Math.Clamp(beforeIndex, 0, Points.Count), point);
        UpdateMesh();
    }

    /// <summary>Rebuilds the fence: two vertices per point (ground and raised), two triangles per edge.</summary>
    public void UpdateMesh()
    {
        MeshData ??= new Mesh { Name = "Terrain Region Mesh" };
        int n = Points.Count;
        var verts = new Vector3[2 * n];
        var tris = new int[6 * n];
        for (int k = 0; k < n; k++)
        {
            verts[2 * k] = Points[k];
            verts[2 * k + 1] = Points[k] + new Vector3(0, RegionHeight, 0);
            int m = k == n - 1 ? 0 : 2 * (k + 1);
            tris[6 * k] = 2 * k;
            tris[6 * k + 1] = 2 * k + 1;
            tris[6 * k + 2] = m;
            tris[6 * k + 3] = 2 * k + 1;
            tris[6 * k + 4] = m + 1;
            tris[6 * k + 5] = m;
        }
        MeshData.Triangles = Array.Empty<int>();
        MeshData.Vertices = verts;
        MeshData.Triangles = tris;
        MeshData.RecalculateNormals();
        MeshData.RecalculateBounds();
    }

    /// <summary>Per edge, the line x = z × multiple + constant, so the inside test needs one multiply per edge.</summary>
    public void PrecalcValues()
    {
        int n = Points.Count;
        _constant = new float[n];
        _multiple = new float[n];
        for (int i = 0; i < n; i++)
        {
            int j = i == 0 ? n - 1 : i - 1;
            float xi = Points[i].X, zi = Points[i].Z, xj = Points[j].X, zj = Points[j].Z;
            if (zj != zi)
            {
                _constant[i] = xi - zi * xj / (zj - zi) + zi * xi / (zj - zi);
                _multiple[i] = (xj - xi) / (zj - zi);
            }
            else
            {
                _constant[i] = xi;
                _multiple[i] = 0f;
            }
        }
    }

    /// <summary>Even-odd test in the x-z plane; lower edge ends are excluded and upper ones included.</summary>
    public bool PointInPolygon(Vector3 pos)
    {
        int n = Points.Count;
        // Coefficients are missing when points changed without a recalculation; answer from the points as they are.
        if (_constant.Length != n || _multiple.Length != n) PrecalcValues();
        bool inside = false;
        for (int i = 0; i < n; i++)
        {
            int j = i == 0 ? n - 1 : i - 1;
            float zi = Points[i].Z, zj = Points[j].Z;
            if ((zi < pos.Z && zj >= pos.Z) || (zj < pos.Z && zi >= pos.Z))
                if (pos.Z * _multiple[i] + _constant[i] < pos.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Authoring view: the fence is <see cref="MeshData"/> drawn as a wire with this object's placement; the returned
    /// point is the centre of the marker box (0.2 × 2 × 0.2) over the current point, or null when there is none
    /// (a selected region shows no current point).
    /// </summary>
    public Vector3? DrawRegion(bool selected, int currentIndex)
    {
        if (selected || currentIndex < 0 || currentIndex >= Points.Count) return null;
        return Transform.TransformPoint(Points[currentIndex]) + new Vector3(0, 1, 0);
    }
}
