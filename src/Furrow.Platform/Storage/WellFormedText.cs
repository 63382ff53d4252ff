/*
 * Scans UTF-16 text once, matching each high surrogate with the low one right after it; Check
 * turns a false result into an ArgumentException.
 */
namespace Furrow.Platform.Storage;

/// <summary>Checks that text can be written as UTF-8 (no lone surrogate halves), so writers never fail half-way.</summary>
public static class WellFormedText
{
    public static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                // Length is tested first, so a high half ending the text returns false instead of
                // indexing past it.
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                {
                    return false;
                }
                // Steps over the matched low half, which the next pass would otherwise reject as
                // lone.
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }

    public static void Check(string text, string parameterName)
    {
        if (!IsWellFormed(text))
        {
            throw new ArgumentException("The text holds a lone surrogate half and cannot be stored as UTF-8.", parameterName);
        }
    }
}
