using System.Globalization;
using Beatweight.Rules;

namespace Beatweight.Tests.Songs;

/// <summary>
/// Small beat maps written inline as "time code x; time code x; ...", ids numbered from 1 in order.
/// </summary>
public static class BeatMapFixture
{
    public static List<SongConfig> Parse(string map)
    {
        var rows = new List<SongConfig>();
        foreach (string entry in map.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] cells = entry.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            rows.Add(new SongConfig
            {
                id = rows.Count + 1,
                time = float.Parse(cells[0], CultureInfo.InvariantCulture),
                type = cells[1],
                pos_x = float.Parse(cells[2], CultureInfo.InvariantCulture),
            });
        }
        return rows;
    }
}
