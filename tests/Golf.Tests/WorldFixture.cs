using System.Numerics;
using Engine;
using Engine.Tests;
using Golf;

namespace Golf.Tests;

/// <summary>A headless host with the game's statics and clocks reset, and small terrains and sounds made in code.</summary>
internal static class WorldFixture
{
    /// <summary>With <paramref name="game"/> the game's content registration runs too (hole scenes, meshes).</summary>
    public static HeadlessHost Boot(bool game = false)
    {
        var host = TestHost.Boot(() => { if (game) GolfGame.RegisterContent(); else GolfGame.ResetStatics(); });
        TimeHelper.ResetForTests();
        MiscHelper.ResetForTests();
        TimeHelper.EnsureInstance();
        return host;
    }

    /// <summary>A flat terrain of w × d direct cells at height h, each with its collision mesh.</summary>
    public static Terrain FlatTerrain(int w, int d, float h = 0f)
    {
        var go = new GameObject("Terrain");
        var placeholder = new GameObject("placeholder");
        placeholder.Transform.SetParent(go.Transform, false);
        var cfgGo = new GameObject("Config");
        var cfg = cfgGo.AddComponent<TerrainConfig>();
        cfg.TerrainTiles.Add(new TerrainTile { Name = "Edge", TileType = TerrainTile.ETileType.Edge, Index = 0, SurfaceData = new SurfaceData() });
        cfg.TerrainTiles.Add(new TerrainTile { Name = "Grass", TileType = TerrainTile.ETileType.Grass, Index = 1, SurfaceData = new SurfaceData() });
        var t = go.AddComponent<Terrain>();
        t.TerrainConfig = cfg;
        World.DestroyImmediate(placeholder);
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                Terrain.BuildCellGeometry(Enumerable.Repeat(h, 16).ToArray(), out var v, out var uv, out var tris);
                var mesh = new Mesh { Name = $"Mesh_{x}_{z}", Vertices = v, UV = uv, Triangles = tris };
                mesh.RecalculateNormals();
                mesh.RecalculateBounds();
                var b = t.NewCellObject(mesh.Name, t.Transform);
                b.Transform.LocalPosition = new Vector3(x, 0, z);
                b.BlockX = x;
                b.BlockZ = z;
                b.Config = cfg;
                b.TileIndex = 1;
                b.Filter!.SharedMesh = mesh;
                b.MeshHits!.SharedMesh = mesh;
                b.UpdateSurface();
            }
        return t;
    }

    /// <summary>A sound group over a silent clip of the given length, so its plays stay countable.</summary>
    public static string Sound(string name, float seconds = 10f, bool loop = false)
    {
        var clip = AudioClip.FromSamples(new short[Math.Max(1, (int)(seconds * 1000))], 1000, name + "_clip");
        Audio.RegisterClip(clip);
        var g = new SoundGroup { Name = name, Loop = loop };
        g.Variations.Add(new SoundVariation { Clip = clip.Name });
        Audio.RegisterGroup(g);
        return name;
    }

    public static int Playing(string group) => Audio.Playing.Count(v => v.Group == group && v.IsPlaying);

    /// <summary>A world-space particle system that keeps what it is given (no emission of its own).</summary>
    public static ParticleSystem Particles(string name, float lifetime = 100f, float speed = 0f)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Main.PlayOnAwake = false;
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = speed;
        ps.Emission.RateOverTime = 0f;
        return ps;
    }

    public static Particle[] ParticlesOf(ParticleSystem ps)
    {
        var buf = new Particle[ps.ParticleCount];
        ps.GetParticles(buf);
        return buf;
    }
}
