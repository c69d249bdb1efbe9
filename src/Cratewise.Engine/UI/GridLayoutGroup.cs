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
    private Vector2 cellSize = new(100f, 100f);
    private Vector2 spacing;
    private float paddingTop;
    private int constraintCount;
    private int cellCount = -1;
    private int firstCell;

    public Vector2 CellSize
    {
        get => cellSize;
        set => Changed(ref cellSize, value);
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => Changed(ref spacing, value);
    }

    /// <summary>Space kept free above the first row.</summary>
    public float PaddingTop
    {
        get => paddingTop;
        set => Changed(ref paddingTop, value);
    }

    /// <summary>Fixed number of columns; 0 fits as many as the width allows.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set => Changed(ref constraintCount, value);
    }

    /// <summary>The size the grid needs for its current children.</summary>
    public Vector2 PreferredSize { get; private set; }

    /// <summary>
    /// The number of cells the grid stands for, of which its children show a window starting at
    /// <see cref="FirstCell"/> (a long list shows only the cells in view); below zero, one cell per child.
    /// </summary>
    public int CellCount
    {
        get => cellCount;
        set => Changed(ref cellCount, value);
    }

    /// <summary>The cell the first child shows, when <see cref="CellCount"/> is set.</summary>
    public int FirstCell
    {
        get => firstCell;
        set => Changed(ref firstCell, value);
    }

    internal void Layout()
    {
        var span = Transform.WorldRect.Size / Transform.WorldScale;
        var width = span.X;
        var columns = ConstraintCount > 0
            ? ConstraintCount
            : Math.Max(1, (int)((width + Spacing.X) / (CellSize.X + Spacing.X)));
        var children = Transform.Children;
        var count = 0;
        for (var k = 0; k < children.Count; k++)
        {
            if (IsPlaced(children[k]))
            {
                count++;
            }
        }

        if (cellCount >= 0)
        {
            count = cellCount;
        }

        var rows = (count + columns - 1) / columns;
        // A window over a longer list keeps the columns of the whole list, however few cells it shows.
        var usedColumns = cellCount >= 0 ? columns : Math.Min(columns, count);
        var gridWidth = (usedColumns * CellSize.X) + (Math.Max(0, usedColumns - 1) * Spacing.X);
        var gridHeight = (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
        PreferredSize = new Vector2(gridWidth, gridHeight + PaddingTop);
        var top = (span.Y / 2f) - PaddingTop;
        var left = -gridWidth / 2f;
        var i = cellCount >= 0 ? firstCell - 1 : -1;
        for (var k = 0; k < children.Count; k++)
        {
            var child = children[k];
            if (!IsPlaced(child))
            {
                continue;
            }

            i++;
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

    /// <summary>
    /// Both passes must use this same test, or the count and the cell indices would disagree.
    /// </summary>
    private static bool IsPlaced(Scenes.Transform child) => child.SceneObject.IsAlive && child.SceneObject.ActiveSelf;

    private void Changed<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        // Compared before the write, but reported after it, so TreeChanged runs with the new value
        // in place.
        var changed = !field.Equals(value);
        field = value;
        if (changed)
        {
            TreeChanged();
        }
    }
}
