using System.Globalization;
using Beatweight.Engine;

namespace Beatweight.Data;

/// <summary>
/// Reads the packaged comma-separated tables (catalogue, beat maps). A table is a header line, which
/// is skipped, then one row a line: cells split at every comma (no quoting), the first cell an
/// integer id. Cell <c>i</c> fills the record's field <c>i</c> in declaration order. Faults in a table
/// are logged and the rest of the table still loads. Nothing is cached here: callers keep what they read.
/// </summary>
public static class CsvDataTools
{
    /// <summary>The table's lines, blank ones left out; the header is the first.</summary>
    public static string[] GetDataArrayByPath(string path)
    {
        string? text = LoadTable(path);
        if (text is null)
            return [];
        var lines = new List<string>();
        var reader = new CsvLineReader(text);
        while (reader.Next(out ReadOnlySpan<char> line))
            lines.Add(line.ToString());
        return [.. lines];
    }

    /// <summary>Every row's cells (key cell included) under the row's id, in file order; a repeated id keeps its first row.</summary>
    public static OrderedDictionary<int, string[]> ReadCsvToDic(string path)
    {
        var rows = new OrderedDictionary<int, string[]>();
        string? text = LoadTable(path);
        if (text is null)
            return rows;
        var reader = new CsvLineReader(text);
        if (!reader.Next(out _))
            return rows;
        while (reader.Next(out ReadOnlySpan<char> line))
        {
            if (!TryReadKey(path, line, reader.LineNumber, out int key))
                continue;
            if (rows.ContainsKey(key))
            {
                Log.Error(DuplicateIdLine(path));
                continue;
            }
            rows.Add(key, line.ToString().Split(','));
        }
        return rows;
    }

    /// <summary>
    /// The table as records under their ids, in file order. A cell that does not convert (or is missing)
    /// leaves its field at the default and logs a line; the record is kept all the same.
    /// </summary>
    public static OrderedDictionary<int, T> ReadCsvData<T>(string path)
        where T : class, new() => Parse<T>(path, LoadTable(path));

    /// <summary>A table from a file in the data folder (a player's song's beat map), read as <see cref="ReadCsvData{T}"/> reads an asset.</summary>
    public static OrderedDictionary<int, T> ReadCsvFile<T>(string file)
        where T : class, new()
    {
        string? text = null;
        try
        {
            text = File.Exists(file) ? File.ReadAllText(file) : null;
            if (text is null)
                Log.Error("table " + file + " does not exist; it reads as an empty table");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("table " + file + " could not be read (" + e.Message + "); it reads as an empty table");
        }
        return Parse<T>(file, text);
    }

    private static OrderedDictionary<int, T> Parse<T>(string path, string? text)
        where T : class, new()
    {
        if (text is null)
            return [];
        // One row a line at most: sized once, the map never grows while a long beat map is read.
        var records = new OrderedDictionary<int, T>(text.AsSpan().Count('\n') + 1);
        CsvColumn<T>[] columns = CsvRecordTable<T>.Columns;
        var pool = new CsvTextPool();
        // Cell faults are reported after the id faults of the whole table, as the table is first
        // sorted into rows and only then converted.
        List<string>? cellErrors = null;

        var reader = new CsvLineReader(text);
        if (!reader.Next(out _))
            return records;
        while (reader.Next(out ReadOnlySpan<char> line))
        {
            if (!TryReadKey(path, line, reader.LineNumber, out int key))
                continue;
            if (records.ContainsKey(key))
            {
                Log.Error(DuplicateIdLine(path));
                continue;
            }

            var record = new T();
            ReadOnlySpan<char> rest = line;
            int cells = 0;
            bool more = true;
            for (int i = 0; i < columns.Length; i++)
            {
                if (!more)
                {
                    (cellErrors ??= []).Add(CellErrorLine(CsvRecordTable<T>.TypeName, columns[i], Where(path, reader.LineNumber) + MissingCell(cells), []));
                    continue;
                }
                ReadOnlySpan<char> cell;
                int comma = rest.IndexOf(',');
                if (comma < 0)
                {
                    cell = rest;
                    more = false;
                }
                else
                {
                    cell = rest[..comma];
                    rest = rest[(comma + 1)..];
                }
                cells++;
                string? error = columns[i].Set(record, cell, pool);
                if (error is not null)
                    (cellErrors ??= []).Add(CellErrorLine(CsvRecordTable<T>.TypeName, columns[i], Where(path, reader.LineNumber) + LogText.Cut(error, 2 * LogText.CellLength), cell));
            }
            records.Add(key, record);
        }

        if (cellErrors is not null)
        {
            foreach (string error in cellErrors)
                Log.Error(error);
        }
        return records;
    }

    private static string? LoadTable(string path)
    {
        try
        {
            string? text = Assets.LoadText(path);
            if (text is null)
                Log.Error("table " + path + " does not exist; it reads as an empty table");
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("table " + path + " could not be read (" + e.Message + "); it reads as an empty table");
            return null;
        }
    }

    private static bool TryReadKey(string path, ReadOnlySpan<char> line, int lineNumber, out int key)
    {
        int comma = line.IndexOf(',');
        ReadOnlySpan<char> cell = (comma < 0 ? line : line[..comma]).Trim();
        if (CsvNumbers.TryParseInt(cell, out key))
            return true;
        Log.Error("table " + path + ", line " + lineNumber.ToString(CultureInfo.InvariantCulture)
            + ": the id \"" + LogText.Cut(cell) + "\" is not an integer; the row is skipped");
        return false;
    }

    private static string DuplicateIdLine(string path) => "表 " + path + "第一列数据（ID）重复";

    // The conversion error's description starts with the table and line, so a fault can be found.
    private static string Where(string path, int lineNumber) =>
        path + ", line " + lineNumber.ToString(CultureInfo.InvariantCulture) + ": ";

    private static string MissingCell(int cells) =>
        "the row has only " + cells.ToString(CultureInfo.InvariantCulture) + (cells == 1 ? " cell" : " cells");

    private static string CellErrorLine<T>(string typeName, CsvColumn<T> column, string error, ReadOnlySpan<char> cell)
        where T : class =>
        "报错信息: " + error + "  --》 \r\n  " + typeName + "  里的字段 ：" + column.Label + "类型  对应不上值 " + LogText.Cut(cell);
}
