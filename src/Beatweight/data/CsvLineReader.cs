namespace Beatweight.Data;

/// <summary>
/// Walks the lines of a table's text without copying it. Lines end at a line feed only, so a CR LF
/// file keeps its CR in the last cell; lines that are empty or hold only white space are passed over.
/// </summary>
internal ref struct CsvLineReader(ReadOnlySpan<char> text)
{
    private ReadOnlySpan<char> rest = text;
    private bool done = text.IsEmpty;

    /// <summary>1-based number in the file of the line last returned, blank lines counted.</summary>
    public int LineNumber { get; private set; }

    public bool Next(out ReadOnlySpan<char> line)
    {
        while (!done)
        {
            int end = rest.IndexOf('\n');
            if (end < 0)
            {
                line = rest;
                rest = default;
                done = true;
            }
            else
            {
                line = rest[..end];
                rest = rest[(end + 1)..];
            }
            LineNumber++;
            if (!line.IsWhiteSpace())
                return true;
        }
        line = default;
        return false;
    }
}
