using System.Diagnostics;
using System.Xml.Linq;
using Cratewise.Testing.Shared;

namespace Cratewise.WindowTests.Packages;

/// <summary>The archives scripts/package.sh writes under artifacts/, and the version they carry.</summary>
internal static class Archives
{
    public const string AppId = "org.cratewise.Cratewise";

    /// <summary>The game's version, from the one place the build holds it.</summary>
    public static string Version { get; } =
        XDocument.Load(System.IO.Path.Combine(Repository.Root, "Directory.Build.props")).Descendants("Version").Single().Value;

    /// <summary>The archive of one runtime identifier; fails when it was not built.</summary>
    public static string Path(string rid)
    {
        var name = $"Cratewise-{Version}-{rid}" + (rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip");
        var path = System.IO.Path.Combine(Repository.Root, "artifacts", name);
        Assert.True(File.Exists(path), $"{name} is not built: run ./scripts/package.sh (the test command does)");
        return path;
    }

    /// <summary>Unpacks an archive the way a player does, into a new temporary folder, and returns the folder.</summary>
    public static string Unpack(string archive)
    {
        var folder = NewFolder("unpacked");
        var tool = archive.EndsWith(".zip", StringComparison.Ordinal) ? ("unzip", new[] { "-q", archive, "-d", folder }) : ("tar", new[] { "xzf", archive, "-C", folder });
        Run(tool.Item1, tool.Item2, null);
        return folder;
    }

    public static string NewFolder(string what)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"cratewise-{what}-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Runs a program to its end and returns what it printed; fails on a non-zero exit.</summary>
    public static string Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        using var p = Process.Start(info) ?? throw new InvalidOperationException(program + " did not start");
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), program + " hung");
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} exited {p.ExitCode}: {output}{error.Result}");
        return output + error.Result;
    }
}
