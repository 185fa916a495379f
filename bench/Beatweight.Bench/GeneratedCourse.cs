/*
 * Supplies benchmark content: Map writes a beat map as CSV text by drawing random set pieces along
 * a running clock, and CopyTree clones a content folder so that a generated song can be added to
 * the copy. Map touches no files; its callers write the text out.
 */
using System.Globalization;
using System.Text;

namespace Beatweight.Bench;

/// <summary>Beat maps made up for the benchmarks, as long as asked, and the copying of packaged content.</summary>
internal static class GeneratedCourse
{
    // Set pieces like the packaged maps': coins, food choices, door pairs, walls, spans, jumps, moving doors.
    public static string Map(int rows)
    {
        var map = new StringBuilder("id,time,type,pos_x");
        // The fixed seed makes the same row count give the same map, which keeps runs comparable.
        var random = new Random(5000);
        int id = 0;
        float time = 2f;
        // Reads the captured clock and advances only the id, so rows written without a time step
        // between them share one moment.
        void Row(string code, float x)
        {
            map.Append('\n').Append((++id).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(time.ToString("0.###", CultureInfo.InvariantCulture)).Append(',').Append(code).Append(',')
                .Append(x.ToString(CultureInfo.InvariantCulture));
        }
        // A set piece adds at most 3 rows, so with the closing row the map ends 5 to 7 short of
        // the request: 4993 to 4995 for 5000. At 8 or fewer, only the closing row is written.
        while (id < rows - 8)
        {
            switch (random.Next(8))
            {
                case 0:
                    Row("c3", random.Next(-1, 2));
                    break;
                case 1:
                    Row("c1", -1);
                    Row("c2", 1);
                    break;
                case 2:
                    Row("c22", 1);
                    Row("c11", -1);
                    break;
                case 3:
                    Row("c4", -1);
                    Row("c4", 0);
                    Row("c4", 1);
                    break;
                case 4:
                    // Opening and closing codes are drawn as a pair and must stay matched; a span
                    // opened at 2 closes at 3.5, with a row at 2.5 inside it.
                    string[] span = random.Next(3) switch { 0 => ["d1", "d2"], 1 => ["d5", "d6"], _ => ["d7", "d8"] };
                    Row(span[0], 0);
                    time += 0.5f;
                    Row("c3", 0);
                    time += 1f;
                    Row(span[1], 0);
                    break;
                case 5:
                    Row("c5", 0);
                    time += 0.5f;
                    bool side = random.Next(2) == 0;
                    Row(side ? "d33" : "d3", side ? 2 : 0);
                    time += 1f;
                    Row(side ? "d44" : "d4", 0);
                    break;
                case 6:
                    Row("c33", 0);
                    break;
                default:
                    Row("c2", random.Next(-1, 2));
                    break;
            }
            time += 0.3f;
        }
        Row("c3", 0);
        return map.ToString();
    }

    public static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        // File.Copy without overwrite throws if the target file exists, so copy into a fresh
        // folder.
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
