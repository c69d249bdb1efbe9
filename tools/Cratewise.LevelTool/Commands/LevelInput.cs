/*
 * Gets a single board from a path or, for "-", from standard input. ReadBoard loads all the bytes
 * first, then picks the parser from the first character that is not white space.
 */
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
        var bytes = pathOrDash == "-" ? ReadStdin() : InputFiles.ReadAllBytes(pathOrDash);
        var text = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        // An opening brace means a JSON level file; anything else is parsed as plain text, of
        // which only the first level is used.
        return text.TrimStart().StartsWith('{')
            ? LevelFileFormat.Read(bytes).ToBoard()
            : TextLevelFormat.Parse(text)[0].Board;
    }

    private static byte[] ReadStdin()
    {
        using var stdin = Console.OpenStandardInput();
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stdin.Read(chunk)) > 0)
        {
            // Tested before the chunk is stored, so the buffer never grows past MaxBytes; input of
            // exactly that size is accepted.
            if (buffer.Length + read > InputFiles.MaxBytes)
            {
                throw new IOException($"Standard input holds more than the {InputFiles.MaxBytes} bytes a level may have.");
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }
}
