using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>
/// Places the active children of its element in a grid of equal cells, row by row from the top-left (a row of
/// stars, the garage's car cells, the lottery's boxes). Columns: a fixed count, or as many as fit when 0. The block
/// of cells is aligned in the rectangle (centred by default). Arranged after every update, and on request.
/// </summary>
public sealed class GridLayout : Component
{
    /// <summary>Size of each cell, canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Gaps between columns (x) and rows (y), canvas units.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Cells per row; 0: as many as fit the width.</summary>
    public int Columns { get; set; }

    /// <summary>Where the block of cells sits: (0, 1) top-left, (0.5, 0.5) centre, (1, 0) bottom-right.</summary>
    public Vector2 Alignment { get; set; } = new(0.5f, 0.5f);

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var own = GetComponent<RectTransform>()!;
        var rect = own.Rect;
        var t = Transform;
        int count = 0;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.ActiveSelf && t.GetChild(i).GameObject.GetComponent<RectTransform>() != null) count++;
        if (count == 0) return;
        int columns = Columns > 0 ? Columns
            : Math.Max(1, (int)MathF.Floor((rect.Width + Spacing.X) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
        columns = Math.Min(columns, count);
        int rows = (count + columns - 1) / columns;
        float blockW = columns * CellSize.X + (columns - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float left = rect.X + (rect.Width - blockW) * Alignment.X;
        float top = rect.YMax - (rect.Height - blockH) * (1 - Alignment.Y);

        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            int col = n % columns, row = n / columns;
            // Children keep their own pivots: the cell's centre goes where the pivot would put it.
            var centre = new Vector2(left + col * (CellSize.X + Spacing.X) + CellSize.X * 0.5f,
                top - row * (CellSize.Y + Spacing.Y) - CellSize.Y * 0.5f);
            rt.AnchorMin = rt.AnchorMax = own.Pivot;
            rt.SizeDelta = CellSize;
            rt.AnchoredPosition = centre + (rt.Pivot - new Vector2(0.5f)) * CellSize;
            n++;
        }
    }
}
