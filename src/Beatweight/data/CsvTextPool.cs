namespace Beatweight.Data;

/// <summary>
/// Hands out one string per distinct short text of a table read, so a beat map's ten thousand "c1"
/// cells share one string instead of allocating one each.
/// </summary>
internal sealed class CsvTextPool
{
    private const int MaxPooledLength = 32;

    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;

    public CsvTextPool() => lookup = strings.GetAlternateLookup<ReadOnlySpan<char>>();

    public string Get(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return string.Empty;
        if (text.Length > MaxPooledLength)
            return text.ToString();
        if (lookup.TryGetValue(text, out string? known))
            return known;
        string made = text.ToString();
        strings.Add(made, made);
        return made;
    }
}
