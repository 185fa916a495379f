/*
 * Pins how CsvDataTools turns a table into typed records, raw rows or plain lines, and what it
 * logs when the content is bad. Each test writes a small fixture through WriteTable, reads it back
 * by the same asset path, and checks both the result and the exact error lines. The rule
 * throughout is that bad input costs as little as possible: a bad cell leaves its field at the
 * default, a bad or repeated id loses its row, and a missing table reads as empty. The last test
 * covers CsvBaseMgr, which keeps what it has read.
 */
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Rules;

namespace Beatweight.Tests.Data;

public sealed class CsvTableTests : DataTest
{
    /// <summary>
    /// Ten columns, one for each SongList field; the raw cell count and the eight missing-field
    /// errors checked below depend on that number.
    /// </summary>
    private const string CatalogueHeader = "id,name,goldNum,lockState,icon,author,bpm,level,speed,isDownload";
    private const string BeatHeader = "id,time,type,pos_x";

    [Fact]
    public void A_table_with_only_a_header_is_empty()
    {
        WriteTable("CSV/t", CatalogueHeader + "\n");

        Assert.Empty(CsvDataTools.ReadCsvData<SongList>("CSV/t"));
        Assert.Empty(CsvDataTools.ReadCsvToDic("CSV/t"));
        // The plain line reader keeps the header, unlike the two keyed readers above.
        Assert.Equal([CatalogueHeader], CsvDataTools.GetDataArrayByPath("CSV/t"));
        Assert.Empty(LogLines);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void Lf_and_cr_lf_tables_give_the_same_records_and_blank_lines_vanish(string lineEnd)
    {
        // An empty line, a line of spaces, and a blank last line (only a CR in the CR LF file).
        string[] lines =
        [
            CatalogueHeader,
            "1001,  Night Run ,0,2,icon_a,Band,120,Easy,10.5,0",
            "",
            "    ",
            "1002,Second,300,1,icon_b,,98, Hard ,12,1",
            "",
        ];
        WriteTable("CSV/t", string.Join(lineEnd, lines) + lineEnd);

        var table = CsvDataTools.ReadCsvData<SongList>("CSV/t");

        // The last cell of a CR LF row ends in a CR, and it must still convert to a number without
        // an error line.
        Assert.Empty(LogLines);
        Assert.Equal([1001, 1002], table.Keys);
        SongList first = table[1001];
        Assert.Equal(
            (1001, "Night Run", 0, 2, "icon_a", "Band", 120, "Easy", 10.5f, 0),
            (first.id, first.name, first.goldNum, first.lockState, first.icon, first.author, first.bpm, first.level, first.speed, first.isDownload));
        SongList second = table[1002];
        Assert.Equal(
            (1002, "Second", 300, 1, "icon_b", "", 98, "Hard", 12f, 1),
            (second.id, second.name, second.goldNum, second.lockState, second.icon, second.author, second.bpm, second.level, second.speed, second.isDownload));

        // The raw rows keep what the line held, a CR included.
        var rows = CsvDataTools.ReadCsvToDic("CSV/t");
        Assert.Equal(10, rows[1001].Length);
        // Trimming only the LF leaves nothing for LF files and a CR for CR LF files, so one
        // expression gives the expected raw cell for both.
        Assert.Equal("0" + lineEnd.TrimEnd('\n'), rows[1001][9]);
        // The header and two data rows remain; the blank lines are gone here as well.
        Assert.Equal(3, CsvDataTools.GetDataArrayByPath("CSV/t").Length);
    }

    [Fact]
    public void Records_keep_the_order_of_the_file_whatever_their_ids()
    {
        WriteTable("CSV/Songs/1", BeatHeader + "\n30,1,c1,0\n10,2,c2,0\n20,3,c3,0\n");

        // The ids are deliberately unsorted, so a reader that ordered its keys would fail here.
        Assert.Equal([30, 10, 20], CsvDataTools.ReadCsvData<SongConfig>("CSV/Songs/1").Keys);
        Assert.Equal([30, 10, 20], CsvDataTools.ReadCsvToDic("CSV/Songs/1").Keys);
    }

    [Fact]
    public void A_repeated_id_keeps_the_first_row_and_names_the_table_once_per_dropped_row()
    {
        // The first row's bad cell is reported after the repeated ids: rows are sorted out before they are converted.
        WriteTable("CSV/Songs/7", BeatHeader + "\n7,abc,c1,0\n8,2,c2,1\n7,3,c4,x\n7,4,c5,0\n");

        var table = CsvDataTools.ReadCsvData<SongConfig>("CSV/Songs/7");

        Assert.Equal([7, 8], table.Keys);
        Assert.Equal("c1", table[7].type);
        List<string> errors = [.. Errors];
        Assert.Equal(3, errors.Count);
        Assert.Equal("表 CSV/Songs/7第一列数据（ID）重复", errors[0]);
        Assert.Equal("表 CSV/Songs/7第一列数据（ID）重复", errors[1]);
        // The only conversion error is for abc in the kept row, whose type cell is still filled
        // in.
        Assert.EndsWith("Single time类型  对应不上值 abc", errors[2]);
    }

    [Fact]
    public void Cells_beyond_the_last_field_are_ignored()
    {
        WriteTable("CSV/Songs/2", BeatHeader + "\n1,0.5,c3,-1.25,extra,,more\n");

        SongConfig row = Assert.Single(CsvDataTools.ReadCsvData<SongConfig>("CSV/Songs/2").Values);

        Assert.Equal((1, 0.5f, "c3", -1.25f), (row.id, row.time, row.type, row.pos_x));
        Assert.Empty(LogLines);
    }

    [Fact]
    public void Letters_in_an_integer_column_leave_that_field_at_zero_and_fill_the_rest()
    {
        WriteTable("CSV/t", CatalogueHeader + "\n5,Song,abc,1,icon,author,100,Easy,9.5,1\n");

        SongList song = Assert.Single(CsvDataTools.ReadCsvData<SongList>("CSV/t").Values);

        // Only goldNum falls back to 0; the cells on both sides of it are converted as usual.
        Assert.Equal((5, "Song", 0, 1, 100, 9.5f, 1), (song.id, song.name, song.goldNum, song.lockState, song.bpm, song.speed, song.isDownload));
        string error = Assert.Single(Errors);
        Assert.Matches(@"^报错信息: .*'abc'.*  --》 \r\n  SongList  里的字段 ：Int32 goldNum类型  对应不上值 abc$", error);
    }

    [Theory]
    [InlineData("3,,c1,0", "Single time", "")]
    [InlineData("3,1.5.2,c1,0", "Single time", "1.5.2")]
    [InlineData("3,1,c1,x", "Single pos_x", "x")]
    [InlineData("3,1,c1,\r", "Single pos_x", "\r")]
    public void A_cell_that_does_not_convert_names_the_record_field_and_raw_text(string row, string field, string raw)
    {
        WriteTable("CSV/Songs/3", BeatHeader + "\n" + row + "\n");

        SongConfig config = Assert.Single(CsvDataTools.ReadCsvData<SongConfig>("CSV/Songs/3").Values);

        Assert.Equal((3, "c1"), (config.id, config.type));
        string error = Assert.Single(Errors);
        Assert.StartsWith("报错信息: ", error);
        // The raw text is shown untrimmed: for the row ending in a lone CR, the message ends in
        // that CR. The field is named by its type and name together.
        Assert.EndsWith("  --》 \r\n  SongConfig  里的字段 ：" + field + "类型  对应不上值 " + raw, error);
    }

    [Fact]
    public void An_integer_too_large_for_its_column_is_a_conversion_error()
    {
        // 99999999999 consists of digits only but exceeds the int range, so it is handled like
        // letters: the field stays 0 and the raw text is logged.
        WriteTable("CSV/t", CatalogueHeader + "\n5,Song,99999999999,1,icon,author,100,Easy,9.5,1\n");

        Assert.Equal(0, CsvDataTools.ReadCsvData<SongList>("CSV/t")[5].goldNum);
        Assert.EndsWith("Int32 goldNum类型  对应不上值 99999999999", Assert.Single(Errors));
    }

    [Fact]
    public void A_short_row_leaves_each_missing_field_at_its_default_with_a_line_for_each()
    {
        WriteTable("CSV/t", CatalogueHeader + "\n5,Short\n6,Full,1,1,i,a,90,Easy,8,0\n");

        var table = CsvDataTools.ReadCsvData<SongList>("CSV/t");

        SongList song = table[5];
        // Missing text fields read as empty strings and not as null.
        Assert.Equal((5, "Short", 0, 0, "", "", 0, "", 0f, 0), (song.id, song.name, song.goldNum, song.lockState, song.icon, song.author, song.bpm, song.level, song.speed, song.isDownload));
        Assert.Equal("Full", table[6].name);
        string[] missing = ["Int32 goldNum", "Int32 lockState", "System.String icon", "System.String author", "Int32 bpm", "System.String level", "Single speed", "Int32 isDownload"];
        Assert.Equal(
            missing.Select(field => "报错信息: CSV/t, line 2: the row has only 2 cells  --》 \r\n  SongList  里的字段 ：" + field + "类型  对应不上值 "),
            Errors);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(200)]
    [InlineData(201)]
    [InlineData(5_000_000)]
    public void A_huge_cell_is_cut_in_its_log_line_and_the_line_names_the_table(int length)
    {
        string cell = "7" + new string('x', length - 1);
        // The same long cell is used twice: as goldNum in the first row, giving a conversion
        // error, and as the id of the second, giving a skipped-row error. Hence two errors of
        // different wording.
        WriteTable("CSV/t", CatalogueHeader + "\n5,Song," + cell + ",1,icon,author,100,Easy,9.5,1\n" + cell + ",x\n");

        CsvDataTools.ReadCsvData<SongList>("CSV/t");

        Assert.Equal(2, Errors.Count());
        Assert.All(Errors, e => Assert.Contains("CSV/t, line ", e, StringComparison.Ordinal));
        // A cell up to the limit is shown whole; a longer one is cut at the limit and followed by
        // the number of characters left out.
        string shown = length <= LogText.CellLength ? cell : cell[..LogText.CellLength] + "…(" + (length - LogText.CellLength) + " more)";
        Assert.EndsWith("对应不上值 " + shown, Errors.First(e => e.StartsWith("报错信息", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Contains("\"" + shown + "\" is not an integer", Errors.First(e => e.StartsWith("table", StringComparison.Ordinal)), StringComparison.Ordinal);
        // Bounds the whole line, so even the cell of five million characters cannot flood the log.
        Assert.All(Errors, e => Assert.True(e.Length < 1000));
    }

    [Fact]
    public void A_row_with_only_its_id_still_gives_a_record()
    {
        WriteTable("CSV/Songs/4", BeatHeader + "\n9\n");

        SongConfig row = CsvDataTools.ReadCsvData<SongConfig>("CSV/Songs/4")[9];

        Assert.Equal((9, 0f, "", 0f), (row.id, row.time, row.type, row.pos_x));
        // Three of the four fields are missing, and the count takes the singular "cell" here.
        Assert.Equal(3, Errors.Count(e => e.StartsWith("报错信息: CSV/Songs/4, line 2: the row has only 1 cell  --》", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_row_whose_id_is_not_an_integer_is_skipped_and_the_rest_loads()
    {
        WriteTable("CSV/Songs/5", BeatHeader + "\n1,0.5,c1,0\nx,1,c2,0\n 2.5 ,1.5,c3,0\n,2,c4,0\n2,2.5,c5,0\n");

        var table = CsvDataTools.ReadCsvData<SongConfig>("CSV/Songs/5");

        Assert.Equal([1, 2], table.Keys);
        Assert.Equal(
            [
                "table CSV/Songs/5, line 3: the id \"x\" is not an integer; the row is skipped",
                "table CSV/Songs/5, line 4: the id \"2.5\" is not an integer; the row is skipped",
                "table CSV/Songs/5, line 5: the id \"\" is not an integer; the row is skipped",
            ],
            Errors);
        Assert.Equal([1, 2], CsvDataTools.ReadCsvToDic("CSV/Songs/5").Keys);
    }

    [Fact]
    public void A_missing_table_reads_as_empty_with_an_error_line()
    {
        const string line = "table CSV/Songs/4242 does not exist; it reads as an empty table";

        Assert.Empty(CsvDataTools.ReadCsvData<SongConfig>("CSV/Songs/4242"));
        Assert.Empty(CsvDataTools.ReadCsvToDic("CSV/Songs/4242"));
        Assert.Empty(CsvDataTools.GetDataArrayByPath("CSV/Songs/4242"));
        // Each of the three readers logs the line on its own; a missing table is not reported just
        // once.
        Assert.Equal([line, line, line], Errors);
    }

    [Fact]
    public void A_table_holder_reads_its_table_once()
    {
        WriteTable("CSV/Songs/77", BeatHeader + "\n1,0.5,c1,0\n2,1,c2,1\n");
        var holder = new BeatTable();

        SongConfig[] first = holder.GetData();
        // Overwrites the table after the first read, so a holder that went back to the file would
        // return id 5.
        WriteTable("CSV/Songs/77", BeatHeader + "\n5,0.5,c1,0\n");

        Assert.Equal([1, 2], holder.GetData().Select(r => r.id));
        // The records are kept, but each call returns a new array, so callers do not share one.
        Assert.NotSame(first, holder.GetData());
        Assert.Equal("c2", holder.GetSingleData(2)?.type);
        // Id 5 exists only in the rewritten file, so null shows that the lookup also uses the
        // first read.
        Assert.Null(holder.GetSingleData(5));
    }

    private sealed class BeatTable : CsvBaseMgr<SongConfig>
    {
        public override string filePath => "CSV/Songs/77";
    }
}
