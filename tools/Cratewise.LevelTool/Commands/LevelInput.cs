using System.Text;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Cratewise.Levels.Text;

namespace Cratewise.LevelTool.Commands;

/// <summary>Reads one board from a level file or from plain text, by content rather than by file name.</summary>
internal static class LevelInput
{
    public static Board ReadBoard(string pathOrDash)
    {
        var bytes = pathOrDash == "-" ? ReadStdin() : File.ReadAllBytes(pathOrDash);
        var text = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        return text.TrimStart().StartsWith('{')
            ? LevelFileFormat.Read(bytes).ToBoard()
            : TextLevelFormat.Parse(text)[0].Board;
    }

    private static byte[] ReadStdin()
    {
        using var stdin = Console.OpenStandardInput();
        using var buffer = new MemoryStream();
        stdin.CopyTo(buffer);
        return buffer.ToArray();
    }
}
