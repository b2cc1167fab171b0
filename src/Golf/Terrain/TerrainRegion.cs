using System.Numerics;
using Engine;

namespace Golf;

/// <summary>A closed outline on the ground; a ball resting inside it is out of bounds.</summary>
public class TerrainRegion : Behaviour
{
    public const float RegionHeight = 2f;

    public List<Vector3> Points = new();

    private float[] _constant = Array.Empty<float>();
    private float[] _multiple = Array.Empty<float>();

    protected override void Awake()
    {
        for (int i = 0; i < Points.Count; i++) Points[i] = Transform.TransformPoint(Points[i]);
        PrecalcValues();
    }

    public void PrecalcValues()
    {
        int n = Points.Count;
        _constant = new float[n];
        _multiple = new float[n];
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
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

    public bool PointInPolygon(Vector3 pos)
    {
        int n = Math.Min(Points.Count, _constant.Length);
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float zi = Points[i].Z, zj = Points[j].Z;
            if ((zi < pos.Z && zj >= pos.Z) || (zj < pos.Z && zi >= pos.Z))
                if (pos.Z * _multiple[i] + _constant[i] < pos.X) inside = !inside;
        }
        return inside;
    }
}
