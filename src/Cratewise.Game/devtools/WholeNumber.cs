using System.Globalization;

/// <summary>
/// The editor's reading of typed numbers: an optional minus and ASCII digits, nothing else, no spaces, within the
/// range of an int. Leading zeros are allowed ("07" is 7). Anything else is refused before a path or a grid is made.
/// </summary>
internal static class WholeNumber
{
    /// <summary>The number in <paramref name="text"/>, or false when the text is not a whole number.</summary>
    public static bool TryRead(string? text, out int value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var digits = text[0] == '-' ? text.AsSpan(1) : text.AsSpan();
        if (digits.IsEmpty)
        {
            return false;
        }

        foreach (var c in digits)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
