using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Hosting.Headless;
using Cratewise.Engine.Storage;

namespace Cratewise.Fuzz.Tests;

/// <summary>Writes more than a few kilobytes to every file the game keeps (progress, preferences, log) and says "went on" after.</summary>
internal static class WriteBig
{
    public static void Run(string directory)
    {
        using var host = new GameHost(
            new EngineOptions { PackageDataDirectory = directory, UserDataDirectory = directory, LogToConsole = false, LogToFile = true },
            new HeadlessPlatform());
        PlayerInfo? info = null;
        Tools.Instance.LoadPlayerData(ref info);
        for (var i = 0; i < 200; i++)
        {
            Log.Info("line " + i + " " + new string('x', 60));
            Preferences.SetInt("key_" + i, i);
        }

        info.levelDatas[0].historyCount = 7;
        Tools.Instance.SavePlayerData(info);
        Console.Out.WriteLine("went on");
    }
}
