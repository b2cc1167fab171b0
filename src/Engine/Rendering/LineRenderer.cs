using System.Numerics;

namespace Engine;

/// <summary>A camera-facing ribbon through points; width and colour run from start to end along its length.</summary>
public sealed class LineRenderer : Renderer, IDynamicMeshSource
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Color StartColor = Color.White, EndColor = Color.White;
    public float StartWidth = 1f, EndWidth = 1f;

    /// <summary>False: the points are in this object's local space.</summary>
    public bool UseWorldSpace = true;

    private readonly Mesh _mesh = new() { Name = "LineRibbon", IsDynamic = true };

    // Kept from frame to frame at the most points lately drawn; a shorter ribbon folds its unused tail onto its last
    // point with empty triangles, so a line whose point count wanders (the shot preview's arc) allocates nothing.
    private Vector3[] _pts = Array.Empty<Vector3>(), _v = Array.Empty<Vector3>(), _n = Array.Empty<Vector3>();
    private float[] _along = Array.Empty<float>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color32[] _col = Array.Empty<Color32>();
    private int[] _tri = Array.Empty<int>();

    public int PositionCount
    {
        get => Positions.Length;
        set { if (value != Positions.Length) Array.Resize(ref Positions, Math.Max(0, value)); }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index < (uint)Positions.Length) Positions[index] = p;
        else Log.Error($"LineRenderer '{Name}': position {index} is outside 0..{Positions.Length - 1}.");
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)Positions.Length ? Positions[index] : Vector3.Zero;

    public void SetPositions(Vector3[] points) => Positions = (points ?? Array.Empty<Vector3>()).ToArray();

    public float WidthAt(float t) => Mathx.Lerp(StartWidth, EndWidth, t);

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public Mesh? GetWorldMesh(Camera camera)
    {
        int n = Positions.Length;
        if (n < 2) return null;
        bool resized = _pts.Length < n || _pts.Length > Math.Max(1024, n * 8);
        if (resized)
        {
            // Room to spare when growing, so a line gaining a point at a time does not allocate each frame.
            int cap = _pts.Length > 0 && _pts.Length < n ? Math.Max(n, _pts.Length * 2) : n;
            _pts = new Vector3[cap]; _along = new float[cap];
            _v = new Vector3[cap * 2]; _n = new Vector3[cap * 2]; _uv = new Vector2[cap * 2]; _col = new Color32[cap * 2];
            _tri = new int[(cap - 1) * 6];
        }
        var pts = _pts;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < n; i++) pts[i] = UseWorldSpace ? Positions[i] : Vector3.Transform(Positions[i], m);

        var along = _along;
        along[0] = 0f;
        for (int i = 1; i < n; i++) along[i] = along[i - 1] + Vector3.Distance(pts[i], pts[i - 1]);
        float total = along[n - 1];
        var eye = camera.Alive() ? camera.Transform.Position : pts[0] - Vector3.UnitZ * 10f;

        var v = _v; var nrm = _n; var uv = _uv; var col = _col;
        for (int i = 0; i < n; i++)
        {
            float t = total > 1e-6f ? along[i] / total : i / (float)(n - 1);
            var tangent = Mathx.Normalized(pts[Math.Min(i + 1, n - 1)] - pts[Math.Max(i - 1, 0)]);
            var toEye = Mathx.Normalized(eye - pts[i]);
            var side = Mathx.Normalized(Vector3.Cross(tangent, toEye));
            if (side == Vector3.Zero) side = Mathx.Normalized(Vector3.Cross(tangent, Vector3.UnitY));
            if (side == Vector3.Zero) side = Vector3.UnitX;   // a degenerate line still gets a visible width
            var half = side * (WidthAt(t) * 0.5f);
            v[i * 2] = pts[i] - half;
            v[i * 2 + 1] = pts[i] + half;
            nrm[i * 2] = nrm[i * 2 + 1] = toEye;
            uv[i * 2] = new Vector2(t, 0);
            uv[i * 2 + 1] = new Vector2(t, 1);
            col[i * 2] = col[i * 2 + 1] = ColorAt(t);
        }
        var tri = _tri;
        for (int i = 0; i < n - 1; i++)
        {
            int a = i * 2, k = i * 6;
            tri[k] = a; tri[k + 1] = a + 1; tri[k + 2] = a + 3;
            tri[k + 3] = a; tri[k + 4] = a + 3; tri[k + 5] = a + 2;
        }
        for (int i = n * 2; i < v.Length; i++) { v[i] = v[n * 2 - 1]; nrm[i] = nrm[n * 2 - 1]; uv[i] = uv[n * 2 - 1]; col[i] = col[n * 2 - 1]; }
        Array.Clear(tri, (n - 1) * 6, tri.Length - (n - 1) * 6);
        if (resized || _mesh.Vertices != v)
        {
            _mesh.Clear();
            _mesh.Vertices = v;
            _mesh.Normals = nrm;
            _mesh.UV = uv;
            _mesh.Colors = col;
            _mesh.Triangles = tri;
        }
        else _mesh.MarkChanged();
        _mesh.RecalculateBounds();
        return _mesh;
    }
}
