namespace Golf;

/// <summary>
/// A frozen projected shadow that the scene controller redraws for one frame when the flags change (begin: mark for
/// redraw and switch the target and its renderer on; end: switch them off again).
/// </summary>
public interface IShadowRefresh
{
    void BeginShadowRedraw();
    void EndShadowRedraw();
}
