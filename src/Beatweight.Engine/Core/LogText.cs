using System.Globalization;

namespace Beatweight.Engine;

/// <summary>
/// Cuts text taken from files (a table cell, a damaged save) to a length a log line can carry: one
/// 64 MB cell must not become a 64 MB log line.
/// </summary>
public static class LogText
{
    /// <summary>What a logged cell keeps of its text.</summary>
    public const int CellLength = 200;

    /// <summary>The text as it is when it fits, else its first <paramref name="max"/> characters and "…(N more)".</summary>
    public static string Cut(ReadOnlySpan<char> text, int max = CellLength)
    {
        if (text.Length <= max)
            return text.ToString();
        // Never split a surrogate pair: half a character would print as garbage.
        int keep = max > 0 && char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return string.Concat(text[..keep], "…(", (text.Length - keep).ToString(CultureInfo.InvariantCulture), " more)");
    }
}
