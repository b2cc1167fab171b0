using System.Numerics;

namespace Engine;

/// <summary>
/// A receiver's triangles by cell of the ground plane (its world copy's X and Z), so a projector visits only the
/// triangles under its box: a long arc shadow over a big hole's ground reaches a few hundred of its many thousands.
/// Conservative: every triangle that can touch the box is marked; which of them the box really cuts is the clipping's
/// business, so the decal comes out exactly as it would from a walk over every triangle.
/// </summary>
internal sealed class DecalGrid
{
    /// <summary>Smaller receivers are walked whole: a grid would cost more than it saves.</summary>
    public const int MinTriangles = 512;

    private const int MaxCellsPerSide = 64;

    private float _x0, _z0, _cell;
    private int _gx, _gz;
    private int[] _start = Array.Empty<int>(), _items = Array.Empty<int>();
    private float[] _yMin = Array.Empty<float>(), _yMax = Array.Empty<float>();
    private int[] _mark = Array.Empty<int>();
    private int _stamp;

    public void Build(Vector3[] world, int[] idx, Vector3 min, Vector3 max)
    {
        int tris = idx.Length / 3;
        _x0 = min.X; _z0 = min.Z;
        _cell = MathF.Max(0.5f, MathF.Max(max.X - min.X, max.Z - min.Z) / MaxCellsPerSide);
        _gx = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / _cell), 1, MaxCellsPerSide + 1);
        _gz = Math.Clamp((int)MathF.Ceiling((max.Z - min.Z) / _cell), 1, MaxCellsPerSide + 1);
        int cells = _gx * _gz;
        _start = new int[cells + 1];
        _yMin = new float[cells]; _yMax = new float[cells];
        Array.Fill(_yMin, float.MaxValue); Array.Fill(_yMax, float.MinValue);
        if (_mark.Length < tris) _mark = new int[tris];
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                for (int c = 0; c < cells; c++) _start[c + 1] += _start[c];
                _items = new int[_start[cells]];
            }
            var fill = pass == 1 ? (int[])_start.Clone() : null;
            for (int t = 0; t < tris; t++)
            {
                int a = idx[3 * t], b = idx[3 * t + 1], c = idx[3 * t + 2];
                if ((uint)a >= world.Length || (uint)b >= world.Length || (uint)c >= world.Length) continue;
                Vector3 wa = world[a], wb = world[b], wc = world[c];
                var lo = Vector3.Min(wa, Vector3.Min(wb, wc));
                var hi = Vector3.Max(wa, Vector3.Max(wb, wc));
                if (!float.IsFinite(lo.X + lo.Y + lo.Z + hi.X + hi.Y + hi.Z)) continue;
                Cells(lo.X, hi.X, lo.Z, hi.Z, out int i0, out int i1, out int j0, out int j1);
                for (int j = j0; j <= j1; j++)
                    for (int i = i0; i <= i1; i++)
                    {
                        int cell = j * _gx + i;
                        if (fill == null)
                        {
                            _start[cell + 1]++;
                            _yMin[cell] = MathF.Min(_yMin[cell], lo.Y);
                            _yMax[cell] = MathF.Max(_yMax[cell], hi.Y);
                        }
                        else _items[fill[cell]++] = t;
                    }
            }
        }
    }

    private void Cells(float xLo, float xHi, float zLo, float zHi, out int i0, out int i1, out int j0, out int j1)
    {
        i0 = Math.Clamp((int)MathF.Floor((xLo - _x0) / _cell), 0, _gx - 1);
        i1 = Math.Clamp((int)MathF.Floor((xHi - _x0) / _cell), 0, _gx - 1);
        j0 = Math.Clamp((int)MathF.Floor((zLo - _z0) / _cell), 0, _gz - 1);
        j1 = Math.Clamp((int)MathF.Floor((zHi - _z0) / _cell), 0, _gz - 1);
    }

    /// <summary>
    /// Marks the triangles of every cell whose column (over the heights of its triangles) the box can reach: the box
    /// centred at <paramref name="centre"/> with unit axes <paramref name="axes"/> and half sizes <paramref name="half"/>;
    /// <paramref name="bmin"/>/<paramref name="bmax"/> is its world box.
    /// </summary>
    public void Mark(Vector3 centre, ReadOnlySpan<Vector3> axes, Vector3 half, Vector3 bmin, Vector3 bmax)
    {
        if (++_stamp == int.MaxValue) { Array.Clear(_mark); _stamp = 1; }
        Cells(bmin.X, bmax.X, bmin.Z, bmax.Z, out int i0, out int i1, out int j0, out int j1);
        float h = _cell * 0.5f;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int cell = j * _gx + i;
                if (_start[cell + 1] == _start[cell] || _yMax[cell] < bmin.Y || _yMin[cell] > bmax.Y) continue;
                var c = new Vector3(_x0 + (i + 0.5f) * _cell, (_yMin[cell] + _yMax[cell]) * 0.5f, _z0 + (j + 0.5f) * _cell);
                var e = new Vector3(h, (_yMax[cell] - _yMin[cell]) * 0.5f, h);
                if (Apart(c - centre, e, axes[0], half.X) || Apart(c - centre, e, axes[1], half.Y) || Apart(c - centre, e, axes[2], half.Z)) continue;
                for (int k = _start[cell]; k < _start[cell + 1]; k++) _mark[_items[k]] = _stamp;
            }
    }

    /// <summary>Whether the box's axis separates it from the cell's column (half sizes e around an offset d).</summary>
    private static bool Apart(Vector3 d, Vector3 e, Vector3 axis, float boxHalf) =>
        MathF.Abs(Vector3.Dot(d, axis)) > boxHalf + e.X * MathF.Abs(axis.X) + e.Y * MathF.Abs(axis.Y) + e.Z * MathF.Abs(axis.Z) + 1e-4f;

    /// <summary>Whether the last <see cref="Mark"/> marked triangle number <paramref name="triangle"/>.</summary>
    public bool Marked(int triangle) => _mark[triangle] == _stamp;
}
