/*
 * Checks that BeatMapCsv.Read takes back what Write produces, and that it names the line of a bad
 * row.
 */
using Beatweight.Rules;

namespace Beatweight.Tests.Formats;

public sealed class BeatMapCsvTests
{
    [Fact]
    public void A_beat_map_written_reads_back_row_for_row_at_the_tables_precision()
    {
        List<SongConfig> rows =
        [
            new() { id = 1, time = 1.2344f, type = "c1", pos_x = -1.5f },
            new() { id = 2, time = 2f, type = "d12", pos_x = 0f },
            new() { id = 3, time = 60.0004f, type = "c22", pos_x = 2.25f },
        ];
        string text = BeatMapCsv.Write(rows);
        Assert.StartsWith(BeatMapCsv.Header + "\n1,1.234,c1,-1.5\n", text, StringComparison.Ordinal);

        // Read must accept CRLF line ends, and a final one must not add a row.
        List<SongConfig> back = BeatMapCsv.Read(text.Replace("\n", "\r\n", StringComparison.Ordinal) + "\r\n");
        // Write keeps three decimals, so 1.2344 comes back as 1.234; both sides are rounded before
        // they are compared.
        Assert.Equal(rows.Select(r => (r.id, Math.Round(r.time, 3), r.type, r.pos_x)), back.Select(r => (r.id, Math.Round((double)r.time, 3), r.type, r.pos_x)));
    }

    [Theory]
    [InlineData("id,time,code,pos_x\n1,1,c1,0", "line 1")]
    [InlineData("id,time,type,pos_x\n1,1,c1,0\n2,x,c1,0", "line 3")]
    [InlineData("id,time,type,pos_x\n1,1,c1", "line 2")]
    [InlineData("id,time,type,pos_x\n1,NaN,c1,0", "line 2")]
    public void A_damaged_beat_map_names_its_line(string text, string line)
    {
        var e = Assert.Throws<InvalidDataException>(() => BeatMapCsv.Read(text));
        Assert.StartsWith(line + ":", e.Message, StringComparison.Ordinal);
    }
}
