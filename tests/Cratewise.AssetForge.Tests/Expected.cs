/*
 * Lists the sprite names and pixel sizes that the other tests compare generated and loaded art
 * with. Names are relative to the resource folder and carry no extension: file-based tests append
 * .png or .slice.json, while the engine tests pass them on unchanged. Sizes joins some of the
 * arrays with entries written out by hand, so a new sprite must reach it to have its size checked.
 */
namespace Cratewise.AssetForge.Tests;

/// <summary>The resource names the game and its panels ask for, with the pixel sizes they are drawn at.</summary>
internal static class Expected
{
    /// <summary>
    /// Sizes gives each of these 128 by 128, so a name added here is checked at that size without
    /// further edits.
    /// </summary>
    public static readonly string[] BoardSprites =
        ["Sprite/ROAD", "Sprite/ROAD_B", "Sprite/WALL", "Sprite/BOX", "Sprite/END", "Sprite/BoxAndEnd", "Sprite/PLAYER", "Sprite/PlayerAndEnd", "Sprite/NULL"];

    /// <summary>The hint arrows and the dead-crate mark, drawn over board cells.</summary>
    public static readonly string[] HelpSprites =
        ["Sprite/HintUp", "Sprite/HintDown", "Sprite/HintLeft", "Sprite/HintRight", "Sprite/DeadMark"];

    /// <summary>
    /// These come in two sizes, so Sizes writes them out itself; a name added here needs its own
    /// line there.
    /// </summary>
    public static readonly string[] LevelSprites = ["Level/now", "Level/pass", "Level/lock", "Level/passed", "Level/esc"];

    /// <summary>
    /// Sizes yields each of these at 160 by 160, so an icon of another size does not belong here.
    /// </summary>
    public static readonly string[] Icons =
    [
        "Skin/IconUp", "Skin/IconDown", "Skin/IconLeft", "Skin/IconRight", "Skin/IconUndo", "Skin/IconRestart", "Skin/IconMenu",
        "Skin/IconClose", "Skin/IconPrev", "Skin/IconNext", "Skin/IconStart", "Skin/IconAdSkip", "Skin/IconMusic", "Skin/IconSound",
        "Skin/IconRedo", "Skin/IconQuit",
        "Skin/IconHint", "Skin/IconWatch", "Skin/IconPlay", "Skin/IconPause", "Skin/IconStep", "Skin/IconFaster",
    ];

    /// <summary>Sprites stretched by the engine, which therefore carry nine-slice borders.</summary>
    public static readonly string[] Stretched =
    [
        "Skin/Panel", "Skin/PanelHeader", "Skin/PanelInset", "Skin/BoardFrame", "Skin/TextField", "Skin/Button", "Skin/ButtonHover",
        "Skin/ButtonPressed", "Skin/ProgressBg", "Skin/ProgressFill", "Skin/FocusRing",
    ];

    /// <summary>
    /// An iterator: each enumeration runs the body again and yields fresh tuples, so callers share
    /// no state beyond the arrays.
    /// </summary>
    public static IEnumerable<(string Name, int Width, int Height)> Sizes()
    {
        foreach (var name in BoardSprites.Concat(HelpSprites))
        {
            yield return (name, 128, 128);
        }

        yield return ("Level/now", 160, 160);
        yield return ("Level/pass", 160, 160);
        yield return ("Level/lock", 160, 160);
        yield return ("Level/passed", 72, 72);
        yield return ("Level/esc", 72, 72);
        foreach (var name in Icons)
        {
            yield return (name, 160, 160);
        }

        yield return ("Skin/Background", 540, 960);
        yield return ("Skin/Title", 960, 400);
        yield return ("Skin/Panel", 192, 192);
        yield return ("Skin/PanelHeader", 480, 128);
        yield return ("Skin/PanelInset", 128, 128);
        yield return ("Skin/BoardFrame", 192, 192);
        yield return ("Skin/TextField", 320, 96);
        // The three button states share one size, so changing state does not change the picture's
        // dimensions.
        yield return ("Skin/Button", 320, 128);
        yield return ("Skin/ButtonHover", 320, 128);
        yield return ("Skin/ButtonPressed", 320, 128);
        yield return ("Skin/ToggleOn", 176, 96);
        yield return ("Skin/ToggleOff", 176, 96);
        yield return ("Skin/ProgressBg", 480, 56);
        yield return ("Skin/ProgressFill", 480, 56);
        yield return ("Skin/Dim", 8, 8);
        yield return ("Skin/CellMark", 128, 128);
        yield return ("Skin/FocusRing", 192, 192);
        yield return ("Skin/RankBadge", 160, 160);
        yield return ("Skin/Star", 72, 72);
        // DesktopIconTests compares this picture pixel for pixel with the 256-pixel PNG and the
        // window bitmap, so its size cannot change alone.
        yield return ("Skin/AppIcon", 256, 256);
    }
}
