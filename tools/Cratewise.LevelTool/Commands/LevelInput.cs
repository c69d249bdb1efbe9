using System.Text;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Cratewise.Levels.Collections;

namespace Cratewise.LevelTool.Commands;

/// <summary>Reads one board from a level file or from a collection's first level, by content rather than by file name.</summary>
internal static class LevelInput
{
    public static Board ReadBoard(string pathOrDash)
    {
        var bytes = pathOrDash == "-" ? ReadStdin() : InputFiles.ReadAllBytes(pathOrDash);
        var text = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        if (text.TrimStart().StartsWith('{'))
        {
            return LevelFileFormat.Read(bytes).ToBoard();
        }

        // Plain text or XML, in any encoding the game reads: the first level of the collection.
        return CollectionReader.ReadEntries(bytes, pathOrDash).FirstOrDefault() switch
        {
            CollectionLevel level => level.Board,
            CollectionProblem problem => throw new LevelFormatException(problem.Reason),
            _ => throw new LevelFormatException("The input holds no level."),
        };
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
