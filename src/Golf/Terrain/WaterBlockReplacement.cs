using Engine;

namespace Golf;

/// <summary>
/// The merged water of a terrain: surface (with its collider and tile index), foam strips and edge curtains, and
/// the water shader's switches and values.
/// </summary>
public sealed class WaterBlockReplacement : Behaviour
{
    public MeshFilter? Filter;
    public MeshFilter? FringesFilter;
    public MeshFilter? EdgesFilter;
    public bool UseWaves = true;
    public bool ScrollWater = true;
    public float WaveHeight = 0.1f;
    public float WaveSpeed = 0.28f;
    public float FoamLength = 0.3f;
    public bool FadeFoam;
    public float FoamSpeed = 0.3f;
    /// <summary>The template this object was made from, to pick its quality variant again.</summary>
    public GameObject? Prefab;

    private Material? _meshMat;
    private Material? _fringeMat;
    private Material? _edgeMat;

    protected override void Awake()
    {
        _meshMat = OwnMaterial(Filter);
        _fringeMat = OwnMaterial(FringesFilter);
        _edgeMat = OwnMaterial(EdgesFilter);
        UpdateShader();
    }

    private static Material? OwnMaterial(MeshFilter? filter)
    {
        var r = filter?.GetComponent<MeshRenderer>();
        return r != null && r.SharedMaterials.Length > 0 ? r.Material : null;
    }

    public void UpdateShader()
    {
        if (UseWaves) Shader.EnableKeyword("WATER_WAVES"); else Shader.DisableKeyword("WATER_WAVES");
        if (ScrollWater) Shader.EnableKeyword("SCROLL_WATER"); else Shader.DisableKeyword("SCROLL_WATER");
        foreach (var m in new[] { _meshMat, _fringeMat, _edgeMat })
        {
            if (m == null) continue;
            m.SetFloat("_WaveHeight", WaveHeight);
            m.SetFloat("_WaveSpeed", WaveSpeed);
        }
        if (_fringeMat != null)
        {
            _fringeMat.SetFloat("_FoamSpeed", FoamSpeed);
            _fringeMat.SetFloat("_FadeFoam", FadeFoam ? 1 : 0);
        }
    }
}
