using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Platform;
using StbImageWriteSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Cratewise.Engine.MonoGame;

/// <summary>Writes JPEGs of drawn frames; requests made during a frame are served once that frame is drawn.</summary>
internal sealed class FrameCapture : IScreenCapture
{
    private readonly List<string> pending = [];

    public void RequestCapture(string path) => pending.Add(path);

    public bool HasPending => pending.Count > 0;

    /// <summary>Reads the drawn frame (<paramref name="w"/> by <paramref name="h"/>) back with <paramref name="read"/> and writes every pending picture.</summary>
    public void Serve(int w, int h, Action<XnaColor[]> read)
    {
        if (pending.Count == 0)
        {
            return;
        }

        var colors = new XnaColor[w * h];
        read(colors);
        var rgb = new byte[w * h * 3];
        for (var i = 0; i < colors.Length; i++)
        {
            rgb[(i * 3) + 0] = colors[i].R;
            rgb[(i * 3) + 1] = colors[i].G;
            rgb[(i * 3) + 2] = colors[i].B;
        }

        foreach (var path in pending)
        {
            try
            {
                using var buffer = new MemoryStream();
                new ImageWriter().WriteJpg(rgb, w, h, ColorComponents.RedGreenBlue, buffer, 92);
                Storage.AtomicFile.WriteAllBytes(path, buffer.ToArray());
                Log.Info("screenshot saved: " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"screenshot {path} cannot be written: {e.Message}");
            }
        }

        pending.Clear();
    }
}
