/*
 * Turns the catalogue file into song records. Read takes the first line that is not blank as the
 * header, Split cuts a line into cells, and Cell finds a value by its column name, so column order
 * and extra columns do not matter.
 */
namespace AtlasForge;

/// <summary>A catalogue row as far as the atlases care: the song's name, its icon and its difficulty.</summary>
internal sealed record CatalogueSong(string Name, string Icon, string Level);

/// <summary>Reads the song catalogue (comma separated, a header row naming the columns, double quotes allowed).</summary>
internal static class Catalogue
{
    /// <summary>
    /// A record is one physical line, since lines are cut before quotes are read. Columns are
    /// looked up per data row, so a file with only a header gives an empty list.
    /// </summary>
    public static List<CatalogueSong> Read(string path)
    {
        string[] lines = File.ReadAllText(path).Split('\n');
        List<string>? header = null;
        var songs = new List<CatalogueSong>();
        foreach (string raw in lines)
        {
            string line = raw.TrimEnd('\r');
            if (string.IsNullOrWhiteSpace(line))
                continue;
            List<string> cells = Split(line);
            if (header is null)
            {
                header = cells;
                continue;
            }
            songs.Add(new CatalogueSong(Cell(header, cells, "name"), Cell(header, cells, "icon"), Cell(header, cells, "level")));
        }
        return songs;
    }

    private static string Cell(List<string> header, List<string> cells, string column)
    {
        int index = header.FindIndex(h => h.Trim().Equals(column, StringComparison.OrdinalIgnoreCase));
        if (index < 0)
            throw new InvalidDataException("the catalogue has no column '" + column + "'");
        // A row shorter than the header gives an empty value, while a missing column throws.
        return index < cells.Count ? cells[index].Trim() : "";
    }

    private static List<string> Split(string line)
    {
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                // A doubled quote inside quotes is one literal quote: "a ""b"", c" is the single
                // cell a "b", c.
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"')
                {
                    cell.Append('"');
                    i++;
                }
                else if (c == '"')
                    quoted = false;
                else
                    cell.Append(c);
            }
            else if (c == '"')
                quoted = true;
            else if (c == ',')
            {
                cells.Add(cell.ToString());
                cell.Clear();
            }
            else
                cell.Append(c);
        }
        // No comma closes the last cell, so "a," gives two cells, the second empty.
        cells.Add(cell.ToString());
        return cells;
    }
}
