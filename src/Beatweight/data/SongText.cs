using System.Globalization;
using System.Text;

namespace Beatweight.Data;

/// <summary>
/// Titles and artists that come from outside (tags, file names, a record on disk) made fit for a song
/// row: control and format characters out (escape codes, bidi overrides), every line break and run of
/// white space one space, and cut to what the row shows.
/// </summary>
public static class SongText
{
    /// <summary>Characters of a title the song row shows in its 280-unit box at its size.</summary>
    public const int TitleLength = 22;

    /// <summary>Characters of an artist the row's 290-unit line shows at its smaller size.</summary>
    public const int ArtistLength = 28;

    private const string Cut = "...";

    /// <summary>The text cleaned and cut to <paramref name="length"/> characters; empty for none.</summary>
    public static string Clean(string? text, int length)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(length, Cut.Length + 1);
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        var clean = new StringBuilder(Math.Min(text.Length, length + 8));
        bool space = false;
        foreach (Rune rune in text.EnumerateRunes())
        {
            UnicodeCategory category = Rune.GetUnicodeCategory(rune);
            if (Rune.IsWhiteSpace(rune) || category is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                || rune.Value is '\t' or '\n' or '\r' or '\v' or '\f')
            {
                space = clean.Length > 0;
                continue;
            }
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
                continue;
            if (space)
                clean.Append(' ');
            space = false;
            clean.Append(rune.ToString());
            if (clean.Length > length * 2)
                break;
        }
        string result = clean.ToString();
        if (new StringInfo(result).LengthInTextElements <= length)
            return result;
        return TextElements(result, length - Cut.Length).TrimEnd() + Cut;
    }

    // The first count text elements, so no character is cut in half.
    private static string TextElements(string text, int count)
    {
        TextElementEnumerator e = StringInfo.GetTextElementEnumerator(text);
        int end = 0;
        for (int i = 0; i < count && e.MoveNext(); i++)
            end = e.ElementIndex + ((string)e.Current).Length;
        return text[..end];
    }
}
