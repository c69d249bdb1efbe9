using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;
using Cratewise.Levels.Model;

/// <summary>
/// The preview's "watch the solution" button: shown for a level the player has passed or skipped, once the
/// computer has a checked solution for it, and opening the solution player over the preview.
/// </summary>
public sealed class SolutionOffer
{
    private SceneObject? button;
    private int shownTicket;
    private (int Index, Board Start, string Solution)? offered;

    /// <summary>The solution the button offers now; none while it is hidden.</summary>
    public string? Offered => offered?.Solution;

    /// <summary>Finds the button "Buttons/WatchBtn" of the preview and wires it.</summary>
    public void Attach(Transform? preview)
    {
        button = preview?.Find("Buttons/WatchBtn")?.SceneObject;
        button?.GetComponent<Button>()?.OnClick.AddListener(Watch);
        Hide();
    }

    /// <summary>Another level is being shown: no offer until its file and its solution are there.</summary>
    public void Hide()
    {
        shownTicket++;
        offered = null;
        button?.SetActive(false);
    }

    /// <summary>
    /// Level <paramref name="index"/> is shown from <paramref name="start"/>: for a passed or skipped level the
    /// button appears when its solution is ready, unless another level is shown by then.
    /// </summary>
    public void Show(int index, Board start)
    {
        Hide();
        if (Progress.Entry(index)?.levelType is not (LevelState.Passed or LevelState.Escaped))
        {
            return;
        }

        var ticket = shownTicket;
        SolutionStore.Get(start, solution =>
        {
            if (ticket == shownTicket && solution is not null && button is { IsAlive: true })
            {
                offered = (index, start, solution);
                button.SetActive(true);
            }
        });
    }

    private void Watch()
    {
        if (offered is { } offer && button is { IsAlive: true })
        {
            WindowManager.Instance.Open<PanelSolution>()?.Show(offer.Index, offer.Start, offer.Solution);
        }
    }
}
