using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cratewise.Engine.Storage;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Where the window was and how large, and whether it was fullscreen, kept between runs in the data folder as
/// "window.json". The size is that of the window when not fullscreen.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The smallest window: the counters stay readable.</summary>
    public const int MinWidth = 270;

    public const int MinHeight = 480;

    /// <summary>The share of the usable display a first window takes at the most.</summary>
    public const double MostOfDisplay = 0.9;

    private const int LargestSide = 16384;

    /// <summary>
    /// Reads the placement kept in <paramref name="folder"/>; none when there is no file, or when it cannot be read
    /// (<paramref name="problem"/> says why, for the log).
    /// </summary>
    public static WindowPlacement? Read(string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }

            if (info.Length > 4096)
            {
                problem = "the file is too large";
                return null;
            }

            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject o)
            {
                problem = "not a JSON object";
                return null;
            }

            var placement = new WindowPlacement(Int(o, "width"), Int(o, "height"), Int(o, "x"), Int(o, "y"), o["fullscreen"]?.GetValue<bool>() ?? false);
            if (placement.Width < MinWidth || placement.Height < MinHeight || placement.Width > LargestSide || placement.Height > LargestSide)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"a window of {placement.Width}x{placement.Height}");
                return null;
            }

            return placement;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Keeps this placement in <paramref name="folder"/>, replacing the file whole.</summary>
    public void Write(string folder)
    {
        var o = new JsonObject
        {
            ["width"] = Width,
            ["height"] = Height,
            ["x"] = X,
            ["y"] = Y,
            ["fullscreen"] = Fullscreen,
        };
        AtomicFile.WriteAllText(Path.Combine(folder, FileName), o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), byteOrderMark: false);
    }

    /// <summary>
    /// The largest size of the 9:16 shape that is at most <paramref name="wanted"/> and at most
    /// <see cref="MostOfDisplay"/> of the usable area, but never below the smallest window.
    /// </summary>
    public static (int Width, int Height) Fit((int Width, int Height) wanted, (int Width, int Height)? usable)
    {
        double width = wanted.Width, height = wanted.Height;
        if (usable is { } room)
        {
            var scale = Math.Min(1.0, Math.Min(room.Width * MostOfDisplay / width, room.Height * MostOfDisplay / height));
            width *= scale;
            height *= scale;
        }

        return (Math.Max(MinWidth, (int)Math.Floor(width)), Math.Max(MinHeight, (int)Math.Floor(height)));
    }

    /// <summary>True when the window's top-left corner at (<see cref="X"/>, <see cref="Y"/>) leaves most of it on the usable area.</summary>
    public bool LiesOn((int X, int Y, int Width, int Height) usable) =>
        X >= usable.X - (Width / 2) && Y >= usable.Y && X + (Width / 2) <= usable.X + usable.Width && Y + (Height / 2) <= usable.Y + usable.Height;

    private static int Int(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<int>(out var n) ? n : throw new FormatException("no whole number \"" + key + "\"");
}
