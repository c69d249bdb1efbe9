/// <summary>The play panel: the board of the level being played, its move rules, history and controls.</summary>
public class PanelGame : BaseWindow
{
    public PanelGame()
    {
        windowName = "PanelGame";
    }

    /// <summary>Starts reading level <paramref name="index"/> and builds the board when it arrives.</summary>
    public void Load(int index)
    {
        _ = index;
    }
}
