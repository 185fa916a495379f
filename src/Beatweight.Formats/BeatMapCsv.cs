using System.Globalization;
using System.Text;
using Beatweight.Rules;

namespace Beatweight.Formats;

/// <summary>
/// A beat map as the catalogue's own tables hold it: a header, then a row a line of id, time in
/// seconds, beat-map code and lateral position.
/// </summary>
public static class BeatMapCsv
{
    public const string Header = "id,time,type,pos_x";

    /// <summary>The text of a beat map (lines joined by a line feed, none after the last).</summary>
    public static string Write(IReadOnlyList<SongConfig> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new StringBuilder(Header);
        foreach (SongConfig r in rows)
            text.Append('\n').Append(CultureInfo.InvariantCulture, $"{r.id},{r.time:0.###},{r.type},{r.pos_x:0.###}");
        return text.ToString();
    }

    /// <summary>Reads the text of a beat map, rows in the file's order.</summary>
    /// <exception cref="InvalidDataException">The header or a row is not a beat map's; the message names the line.</exception>
    public static List<SongConfig> Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if (lines[0].Trim() != Header)
            throw new InvalidDataException($"line 1: the header is not \"{Header}\"");
        var rows = new List<SongConfig>(lines.Length);
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
                continue;
            string[] c = lines[i].Split(',');
            if (c.Length != 4
                || !int.TryParse(c[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                || !float.TryParse(c[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float time)
                || !float.TryParse(c[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.IsFinite(time) || !float.IsFinite(x))
            {
                throw new InvalidDataException($"line {i + 1}: \"{lines[i]}\" is not a row of id, time, code and position");
            }
            rows.Add(new SongConfig { id = id, time = time, type = c[2], pos_x = x });
        }
        return rows;
    }
}
