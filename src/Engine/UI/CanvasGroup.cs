namespace Engine;

/// <summary>
/// Opacity and input for a subtree: alpha multiplies down the hierarchy into every graphic; a group that does not
/// block raycasts lets the pointer through; a group that is not interactable disables the selectables under it.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    /// <summary>Whether every group from this object up to the root lets its controls be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.Interactable) return false;
        }
        return true;
    }
}
