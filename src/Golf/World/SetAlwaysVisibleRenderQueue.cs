using Engine;

namespace Golf;

/// <summary>Sets the render queues of the object's shared materials at creation (every user of them follows).</summary>
public sealed class SetAlwaysVisibleRenderQueue : Behaviour
{
    public int[] m_queues = { 0 };

    protected override void Awake()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer == null) return;
        var mats = renderer.SharedMaterials;
        for (int i = 0; i < mats.Length && i < m_queues.Length; i++) mats[i].RenderQueue = m_queues[i];
    }
}
