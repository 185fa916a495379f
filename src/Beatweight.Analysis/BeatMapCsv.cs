using System.Globalization;
using System.Text;
using Beatweight.Rules;

namespace Beatweight.Analysis;

/// <summary>Writes a beat map as the catalogue's own tables are written: a header, then id, time, code and lateral position.</summary>
public static class BeatMapCsv
{
    public const string Header = "id,time,type,pos_x";

    public static string Write(IReadOnlyList<SongConfig> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new StringBuilder(Header);
        foreach (SongConfig r in rows)
            text.Append('\n').Append(CultureInfo.InvariantCulture, $"{r.id},{r.time:0.###},{r.type},{r.pos_x:0.###}");
        return text.ToString();
    }
}
