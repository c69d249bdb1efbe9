using System.Globalization;

/// <summary>Moves a data file the game cannot read out of the way, under a free name beside it, so it is kept for the player.</summary>
public static class UnreadableFile
{
    /// <summary>
    /// Moves <paramref name="path"/> to "NAME.unreadable-TIME" (with "-N" where that is taken); the new name, or
    /// none with <paramref name="failure"/> the system's reason (none when no free name was found).
    /// </summary>
    public static string? MoveAside(string path, out string? failure)
    {
        failure = null;
        var stem = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var kept = attempt == 0 ? stem : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(kept))
            {
                continue;
            }

            try
            {
                File.Move(path, kept, overwrite: false);
                return kept;
            }
            catch (IOException) when (File.Exists(kept))
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e.Message;
                return null;
            }
        }

        return null;
    }
}
