using System.Collections.Concurrent;
using Beatweight.Analysis;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Analysis;

/// <summary>
/// Our eight songs and their exact beat grids: the song tool lays beat k at k × 60 / BPM seconds, for
/// every beat of the song's bars (the ring-out after the last bar has none). Analyses are made once.
/// </summary>
public sealed class PackagedSongs
{
    private readonly ConcurrentDictionary<int, BeatAnalysis> analyses = new();
    private readonly ConcurrentDictionary<(int, ChartDifficulty), ChartResult> charts = new();

    public static IReadOnlyList<(int Id, int Bpm, int Bars)> All { get; } =
    [
        (1000, 100, 44), (1001, 112, 56), (1002, 118, 60), (1003, 122, 64),
        (1004, 126, 68), (1005, 130, 76), (1006, 138, 84), (1007, 150, 96),
    ];

    public static string PathOf(int id)
    {
        string packaged = Path.Combine(RepoPaths.Assets, "StreamingAssets", "mp3", $"{id}.mp3");
        return File.Exists(packaged) ? packaged : Path.Combine(RepoPaths.Assets, "server", "temp", $"{id}.mp3");
    }

    public static double[] Grid(int id)
    {
        (_, int bpm, int bars) = All.Single(s => s.Id == id);
        return [.. Enumerable.Range(0, bars * 4).Select(k => k * 60.0 / bpm)];
    }

    public BeatAnalysis Analysis(int id) => analyses.GetOrAdd(id, i => BeatAnalyzer.AnalyzeFile(PathOf(i), NativeDecoders.All));

    /// <summary>The level charted on the song at a difficulty, made once.</summary>
    public ChartResult Chart(int id, ChartDifficulty difficulty) => charts.GetOrAdd((id, difficulty), k => Charter.Chart(Analysis(k.Item1), k.Item2));
}
