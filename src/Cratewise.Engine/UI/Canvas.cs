using Cratewise.Engine.Components;

namespace Cratewise.Engine.UI;

/// <summary>Orders root objects for drawing and for the pointer: higher sort orders lie on top.</summary>
[ComponentKey("Canvas")]
public sealed class Canvas : Component
{
    private int sortOrder;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder != value)
            {
                sortOrder = value;
                TreeChanged();
            }
        }
    }
}
