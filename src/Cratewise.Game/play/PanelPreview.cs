/// <summary>The level preview: a level's number, best count, rank and start picture before it is played.</summary>
public class PanelPreview : BaseWindow
{
    public PanelPreview()
    {
        windowName = "PanelPreview";
    }

    /// <summary>Shows level <paramref name="index"/>.</summary>
    public void BuildPreview(int index)
    {
        _ = index;
    }
}
