using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Testing.Shared;

namespace Cratewise.Game.Tests;

/// <summary>Starting the game's scene, progress fixtures and a platform object that records every ad request.</summary>
internal static class MenuGame
{
    public const string Works = "UIRoot/WorksStation/";

    /// <summary>Starts an engine on the scene "Enter", with <paramref name="progress"/> (a fixture name) stored first, and runs start-up.</summary>
    public static TestHost Start(out MenuAdRecorder ads, string? progress = null)
    {
        var host = TestHost.Start();
        if (progress is not null)
        {
            StoreProgress(host, progress);
        }

        host.Restart("Enter");
        ads = MenuAdRecorder.Install();
        host.Step();
        return host;
    }

    /// <summary>Runs start-up and presses the start button, so the level selection is open.</summary>
    public static TestHost StartAtSelection(out MenuAdRecorder ads, string? progress = null)
    {
        var host = Start(out ads, progress);
        host.Click(Works + "PanelStart/StartBtn");
        host.Step();
        return host;
    }

    public static void StoreProgress(TestHost host, string fixture) =>
        File.Copy(Path.Combine(Repository.Root, "tests", "Cratewise.Game.Tests", "Fixtures", "progress", fixture + ".json"), ProgressPath(host), overwrite: true);

    public static string ProgressPath(TestHost host) => Path.Combine(host.UserDataDirectory, "PlayerInfo.json");

    public static PlayerInfo ReadProgress(TestHost host) => GameRecords.FromJson<PlayerInfo>(File.ReadAllText(ProgressPath(host)))!;

    /// <summary>(levelType, historyCount) of every stored entry.</summary>
    public static (int Type, int History)[] StoredStates(TestHost host) =>
        [.. ReadProgress(host).levelDatas.Select(d => (d.levelType, d.historyCount))];

    public static bool IsOpen(TestHost host, string panel) => host.Find(Works + panel) is { IsAlive: true } p && p.ActiveInHierarchy;

    /// <summary>The first object named <paramref name="name"/> below <paramref name="root"/>, inactive ones included.</summary>
    public static SceneObject? FindNamed(SceneObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }

            if (FindNamed(child.SceneObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Opens the play panel on level <paramref name="index"/> as the preview's start button would, and waits for the board.</summary>
    public static PanelGame Play(TestHost host, int index)
    {
        GameManager.Instance.LoadIndex = index;
        WindowManager.Instance.Close<PanelLevel>();
        var game = WindowManager.Instance.Open<PanelGame>()!;
        game.Load(index);
        host.StepUntil(() => game.PlayingLevel is not null);
        return game;
    }
}
