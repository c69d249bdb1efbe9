using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cratewise.Engine.Json;
using Cratewise.Engine.Storage;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Where the window was and how large, whether it was maximised and whether it was fullscreen, kept between runs
/// in the data folder as "window.json". The size and place are those of the window when neither maximised nor
/// fullscreen. A file without "x" and "y" keeps only the size: the window is then placed as on a first run.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen, bool Maximized = false, bool HasPosition = true)
{
    public const string FileName = "window.json";

    /// <summary>The smallest window: the counters stay readable.</summary>
    public const int MinWidth = 270;

    public const int MinHeight = 480;

    /// <summary>The share of the usable display a first window takes.</summary>
    public const double FirstWindowShare = 0.8;

    /// <summary>The share of the usable display a remembered window that no longer fits is brought down to.</summary>
    public const double MostOfDisplay = 0.9;

    /// <summary>The largest file taken for a placement: a few keys of numbers.</summary>
    public const long MaxBytes = 4096;

    private const int LargestSide = 16384;

    /// <summary>
    /// Reads the placement kept in <paramref name="folder"/>; none when there is no file, or when it cannot be read
    /// (<paramref name="problem"/> says why, for the log). Only a regular file of at most <see cref="MaxBytes"/>
    /// is read; a key written twice counts with its last value.
    /// </summary>
    public static WindowPlacement? Read(string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!Path.Exists(path))
            {
                return null;
            }

            if (JsonText.Parse(NativeFile.ReadAllText(path, MaxBytes)) is not JsonObject o)
            {
                problem = "not a JSON object";
                return null;
            }

            var hasPosition = o["x"] is not null || o["y"] is not null;
            var placement = new WindowPlacement(
                Int(o, "width"),
                Int(o, "height"),
                hasPosition ? Int(o, "x") : 0,
                hasPosition ? Int(o, "y") : 0,
                Bool(o, "fullscreen"),
                Bool(o, "maximized"),
                hasPosition);
            if (placement.Width < MinWidth || placement.Height < MinHeight || placement.Width > LargestSide || placement.Height > LargestSide
                || Math.Abs((long)placement.X) > LargestSide * 4L || Math.Abs((long)placement.Y) > LargestSide * 4L)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"a window of {placement.Width}x{placement.Height} at {placement.X},{placement.Y}");
                return null;
            }

            return placement;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException
            or JsonException or InvalidOperationException or FormatException or ArgumentException)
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
            ["maximized"] = Maximized,
        };
        AtomicFile.WriteAllText(Path.Combine(folder, FileName), o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), byteOrderMark: false);
    }

    /// <summary>
    /// The size of a first window: the 16:9 landscape shape taking <see cref="FirstWindowShare"/> of the usable
    /// width, or <see cref="MostOfDisplay"/> of the usable height where that runs out first (wide displays);
    /// <paramref name="fallback"/> where the display cannot be told.
    /// </summary>
    public static (int Width, int Height) FirstWindow((int Width, int Height)? usable, (int Width, int Height) fallback)
    {
        if (usable is not { } room)
        {
            return fallback;
        }

        var width = Math.Min(room.Width * FirstWindowShare, room.Height * MostOfDisplay * 16.0 / 9.0);
        var height = width * 9.0 / 16.0;
        return (Math.Max(MinWidth, (int)Math.Round(width)), Math.Max(MinHeight, (int)Math.Round(height)));
    }

    /// <summary>
    /// The size a remembered window comes back at: as it was whenever it fits the usable area; otherwise its
    /// shape at the most <see cref="MostOfDisplay"/> of the usable area, but never below the smallest window.
    /// </summary>
    public static (int Width, int Height) Fit((int Width, int Height) wanted, (int Width, int Height)? usable)
    {
        double width = wanted.Width, height = wanted.Height;
        if (usable is { } room && (width > room.Width || height > room.Height))
        {
            var scale = Math.Min(room.Width * MostOfDisplay / width, room.Height * MostOfDisplay / height);
            width *= scale;
            height *= scale;
        }

        return (Math.Max(MinWidth, (int)Math.Floor(width)), Math.Max(MinHeight, (int)Math.Floor(height)));
    }

    /// <summary>True when the window's top-left corner at (<see cref="X"/>, <see cref="Y"/>) leaves most of it on the usable area.</summary>
    public bool LiesOn((int X, int Y, int Width, int Height) usable) =>
        HasPosition && X >= usable.X - (Width / 2) && Y >= usable.Y && X + (Width / 2) <= usable.X + usable.Width && Y + (Height / 2) <= usable.Y + usable.Height;

    private static int Int(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<int>(out var n) ? n : throw new FormatException("no whole number \"" + key + "\"");

    private static bool Bool(JsonObject o, string key) =>
        o[key] switch
        {
            null => false,
            JsonValue v when v.TryGetValue<bool>(out var b) => b,
            _ => throw new FormatException("\"" + key + "\" is neither true nor false"),
        };
}
