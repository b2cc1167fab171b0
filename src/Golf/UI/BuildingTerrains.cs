using Engine;

namespace Golf;

/// <summary>
/// The terrains still building: a terrain joins when it starts and leaves once created or destroyed. Scene
/// loading keeps its cover up while the list is not empty. Stands in until the interface root keeps the list.
/// </summary>
public static class BuildingTerrains
{
    private static readonly List<Terrain> _terrains = new();
    private static bool _installed;

    public static IReadOnlyList<Terrain> Terrains => _terrains;

    public static bool IsEmpty
    {
        get
        {
            _terrains.RemoveAll(t => !t.Alive());
            return _terrains.Count == 0;
        }
    }

    /// <summary>Listens to the terrain events (once per engine boot).</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Terrain.OnTerrainEnabled += Add;
        Terrain.OnTerrainCreated += Remove;
        Terrain.OnTerrainDestroyed += Remove;
    }

    private static void Add(Terrain t)
    {
        if (!_terrains.Contains(t)) _terrains.Add(t);
    }

    private static void Remove(Terrain t) => _terrains.Remove(t);

    internal static void ResetStatics()
    {
        _terrains.Clear();
        _installed = false;
    }
}
