using System.Globalization;
using System.Text;
using Beatweight.Rules;
using BenchmarkDotNet.Attributes;
using Beatweight.Data;
using Beatweight.Engine;

namespace Beatweight.Bench;

/// <summary>
/// Reading a long beat map, as every level build does: file, lines, cells, records. The map is made
/// here, in a content folder of its own, with the mix of codes and number forms the packaged maps use.
/// </summary>
[MemoryDiagnoser]
public class CsvReadBenchmark
{
    private const string MapPath = "CSV/Songs/9001";

    private static readonly string[] Codes = ["c1", "c2", "c3", "c4", "c5", "c11", "c22", "c33", "d5", "d6", "d1", "d2"];

    private string root = null!;

    [Params(10_000)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        root = Directory.CreateTempSubdirectory("beatweight-bench-").FullName;
        string content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "CSV", "Songs"));
        Storage.Configure(Path.Combine(root, "data"), content);

        var random = new Random(9001);
        var map = new StringBuilder("id,time,type,pos_x\r\n");
        for (int i = 1; i <= Rows; i++)
        {
            float time = i * 0.25f;
            float x = MathF.Round((random.NextSingle() * 2.6f) - 1.3f, 2);
            map.Append(i.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(time.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(Codes[random.Next(Codes.Length)]).Append(',')
                .Append(x.ToString(CultureInfo.InvariantCulture)).Append("\r\n");
        }
        File.WriteAllText(Path.Combine(content, MapPath + ".csv"), map.ToString());

        if (CsvDataTools.ReadCsvData<SongConfig>(MapPath).Count != Rows)
            throw new InvalidOperationException("the generated beat map did not read back whole");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>The whole read into records, file included.</summary>
    [Benchmark]
    public int ReadBeatMap() => CsvDataTools.ReadCsvData<SongConfig>(MapPath).Count;

    /// <summary>The same table as raw cells, for comparison.</summary>
    [Benchmark]
    public int ReadRawCells() => CsvDataTools.ReadCsvToDic(MapPath).Count;
}
