using Engine;

namespace Golf;

/// <summary>Sets the render queues of this object's own material copies at creation (other users keep theirs).</summary>
public sealed class SetDepthMaskRenderQueue : Behaviour
{
    public int[] m_queues = { 3000 };

    protected override void Awake()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer == null) return;
        var mats = renderer.Materials;
        for (int i = 0; i < mats.Length && i < m_queues.Length; i++) mats[i].RenderQueue = m_queues[i];
    }
}
