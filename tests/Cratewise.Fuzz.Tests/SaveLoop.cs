using System.Globalization;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Hosting.Headless;
using Cratewise.Engine.Storage;

namespace Cratewise.Fuzz.Tests;

/// <summary>
/// Saves progress and preferences into one folder as fast as it can, each round with a new counter in every
/// progress entry and in two preferences, and prints the counter once the round is on disk.
/// </summary>
internal static class SaveLoop
{
    public static void Run(string directory)
    {
        using var host = new GameHost(
            new EngineOptions { PackageDataDirectory = directory, UserDataDirectory = directory, LogToConsole = false, LogToFile = false },
            new HeadlessPlatform());
        PlayerInfo? info = null;
        Tools.Instance.LoadPlayerData(ref info);
        var counter = info.levelDatas.Count > 0 ? info.levelDatas[0].historyCount : 0;
        while (true)
        {
            counter++;
            foreach (var entry in info.levelDatas)
            {
                entry.historyCount = counter;
            }

            Tools.Instance.SavePlayerData(info);
            Preferences.SetInt("BGM", counter);
            Preferences.SetInt("BtnSound", counter);
            Console.Out.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
        }
    }
}
