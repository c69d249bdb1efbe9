namespace Cratewise.Fuzz.Tests;

/// <summary>
/// The test assembly's entry point, used only as the child process of <see cref="KillTests"/>:
/// "save-loop DIR" saves progress and preferences into DIR until it is killed; "write-big DIR" writes progress,
/// preferences and a long log into DIR once (for <see cref="FileSizeLimitTests"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "save-loop")
        {
            SaveLoop.Run(args[1]);
            return 0;
        }

        if (args.Length == 2 && args[0] == "write-big")
        {
            WriteBig.Run(args[1]);
            return 0;
        }

        Console.Error.WriteLine("usage: save-loop DIR | write-big DIR");
        return 2;
    }
}
