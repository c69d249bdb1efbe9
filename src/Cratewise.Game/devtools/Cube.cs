using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.UI;

/// <summary>
/// One cell of the level editor's grid, on the root of every object made from "Prefab/Cube". A click paints it
/// with the editor's brush (<see cref="GameManager.CubeType"/>).
/// </summary>
public class Cube : Component
{
    /// <summary>The cell's own button; set in the template.</summary>
    public Button? button;

    /// <summary>The picture of the cell's kind; set in the template.</summary>
    public Image? image;

    /// <summary>Column, 0 at the left.</summary>
    public int x;

    /// <summary>Row, 0 at the bottom.</summary>
    public int y;

    public GridType type = GridType.NULL;

    private Image? floor;
    private Color emptyColor;

    protected override void Start() => button?.OnClick.AddListener(OnClick);

    /// <summary>
    /// Paints the cell with the brush. The picture comes from the chosen palette button; when that button is
    /// gone (the scene was refreshed since) or none was pressed yet, from the kind's own sprite, so the cell
    /// always shows what it will be saved as.
    /// </summary>
    public void OnClick()
    {
        var manager = GameManager.Instance;
        SetType(manager.CubeType, manager.CubeImage is { IsAlive: true } chosen ? chosen.Sprite : null);
    }

    /// <summary>Gives the cell a kind and shows it, with <paramref name="sprite"/> or else the kind's own sprite.</summary>
    internal void SetType(GridType kind, Sprite? sprite = null)
    {
        type = kind;
        image?.Sprite = sprite ?? Resources.Load<Sprite>("Sprite/" + kind);
        ShowFloor(kind is not (GridType.NULL or GridType.WALL));
    }

    /// <summary>Cells the figure can stand on show the game's floor under their picture; the others an empty slot.</summary>
    private void ShowFloor(bool show)
    {
        if (floor is null)
        {
            floor = Transform.Find("Floor")?.SceneObject.GetComponent<Image>();
            if (floor is null)
            {
                return;
            }

            emptyColor = floor.Color;
        }

        floor.Sprite = show ? Resources.Load<Sprite>("Sprite/ROAD") : null;
        floor.Color = show ? Color.White : emptyColor;
    }
}
