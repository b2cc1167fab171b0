using System.Numerics;
using Engine;

namespace Golf;

/// <summary>Makes the grid's cells as wide as the grid's own rect, every frame.</summary>
public class GridWidthStretcher : Behaviour
{
    private RectTransform? _rect;
    private GridLayoutGroup? _grid;

    protected override void Update()
    {
        _rect ??= GetComponent<RectTransform>();
        _grid ??= GetComponent<GridLayoutGroup>();
        if (_rect == null || _grid == null) return;
        _grid.CellSize = new Vector2(_rect.Size.X, _grid.CellSize.Y);
    }
}
