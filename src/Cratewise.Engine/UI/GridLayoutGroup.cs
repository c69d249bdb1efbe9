using System.Numerics;
using Cratewise.Engine.Components;

namespace Cratewise.Engine.UI;

/// <summary>
/// Lays out the active children in a grid from the top left, row by row, centred horizontally:
/// cells of <see cref="CellSize"/> with <see cref="Spacing"/> between them.
/// </summary>
[ComponentKey("GridLayoutGroup")]
public sealed class GridLayoutGroup : Component
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    /// <summary>Space kept free above the first row.</summary>
    public float PaddingTop { get; set; }

    /// <summary>Fixed number of columns; 0 fits as many as the width allows.</summary>
    public int ConstraintCount { get; set; }

    /// <summary>The size the grid needs for its current children.</summary>
    public Vector2 PreferredSize { get; private set; }

    internal void Layout()
    {
        var span = Transform.WorldRect.Size / Transform.WorldScale;
        var width = span.X;
        var columns = ConstraintCount > 0
            ? ConstraintCount
            : Math.Max(1, (int)((width + Spacing.X) / (CellSize.X + Spacing.X)));
        var children = Transform.Children.Where(c => c.SceneObject.IsAlive && c.SceneObject.ActiveSelf).ToList();
        var rows = (children.Count + columns - 1) / columns;
        var usedColumns = Math.Min(columns, children.Count);
        var gridWidth = (usedColumns * CellSize.X) + (Math.Max(0, usedColumns - 1) * Spacing.X);
        var gridHeight = (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
        PreferredSize = new Vector2(gridWidth, gridHeight + PaddingTop);
        var top = (span.Y / 2f) - PaddingTop;
        var left = -gridWidth / 2f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var col = i % columns;
            var row = i / columns;
            child.AnchorMin = new Vector2(0.5f, 0.5f);
            child.AnchorMax = new Vector2(0.5f, 0.5f);
            child.Size = CellSize;
            child.LocalPosition = new Vector2(
                left + (col * (CellSize.X + Spacing.X)) + (CellSize.X / 2f),
                top - (row * (CellSize.Y + Spacing.Y)) - (CellSize.Y / 2f));
        }
    }
}
