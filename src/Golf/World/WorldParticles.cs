using System.Numerics;
using Engine;

namespace Golf;

/// <summary>Emits single particles at world positions, whatever space the system simulates in.</summary>
internal static class WorldParticles
{
    public static void EmitAt(ParticleSystem ps, Vector3 worldPos, Vector3? worldVelocity = null)
    {
        var p = new EmitParams();
        if (ps.Main.SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = worldPos;
            p.Velocity = worldVelocity;
        }
        else
        {
            p.Position = ps.Transform.InverseTransformPoint(worldPos);
            if (worldVelocity is { } v) p.Velocity = ps.Transform.InverseTransformDirection(v);
        }
        ps.Emit(p, 1);
    }

    /// <summary>
    /// The terrain's ground rectangle (x: world X, y: world Z); its cells' extent when none was recorded, worked out
    /// once into <paramref name="cellExtent"/> (walking the cells allocates).
    /// </summary>
    public static Rect TerrainArea(Terrain terrain, ref Rect? cellExtent)
    {
        var b = terrain.GetBounds();
        if (b.Width > 0 || b.Height > 0) return b;
        if (cellExtent is { } known) return known;
        cellExtent = CellExtent(terrain);
        return cellExtent.Value;
    }

    private static Rect CellExtent(Terrain terrain)
    {
        var b = terrain.GetBounds();
        float xMin = float.MaxValue, zMin = float.MaxValue, xMax = float.MinValue, zMax = float.MinValue;
        foreach (var block in terrain.GetBlocks())
        {
            var p = block.Transform.Position;
            xMin = MathF.Min(xMin, p.X);
            zMin = MathF.Min(zMin, p.Z);
            xMax = MathF.Max(xMax, p.X + Terrain.TILE_SIZE);
            zMax = MathF.Max(zMax, p.Z + Terrain.TILE_SIZE);
        }
        return xMin > xMax ? b : Rect.MinMax(xMin, zMin, xMax, zMax);
    }

    /// <summary>One streak across the terrain: random spot in the area and height band, started upwind.</summary>
    public static void EmitStreak(ParticleSystem? ps, Terrain? terrain, ref Rect? cellExtent, Vector3 forward, float strength, float heightMin, float heightMax)
    {
        if (!ps.Alive() || !terrain.Alive()) return;
        var b = TerrainArea(terrain!, ref cellExtent);
        float x = EngineRandom.Range(b.XMin, b.XMax);
        float y = EngineRandom.Range(heightMin, heightMax);
        float z = EngineRandom.Range(b.YMin, b.YMax);
        var pos = new Vector3(x, y, z) - forward * strength;
        float speed = ps!.Main.StartSpeed.Constant;
        EmitAt(ps, pos, forward * speed * strength);
    }
}
