using Beatweight.Analysis;
using Beatweight.Engine;
using BenchmarkDotNet.Attributes;

namespace Beatweight.Bench;

/// <summary>
/// A player's own three-minute MP3 from file to a course ready to play: decoding through the engine,
/// the beat analysis, the chart and the solver's proof, all on the calling thread. The song is our
/// longest MP3 with the start of another joined on (the files are plain 128 kbit/s frames, so the join
/// decodes), cut to three minutes. The parts are timed alone as well.
/// </summary>
[MemoryDiagnoser]
public class UserSongBenchmark
{
    private const int Bytes128KbitPerSecond = 16000;
    private const int Seconds = 180;

    private string song = null!;
    private BeatAnalysis analysis = null!;

    [GlobalSetup]
    public void Setup()
    {
        string assets = Path.Combine(FindRoot(), "assets", "server", "temp");
        byte[] first = File.ReadAllBytes(Path.Combine(assets, "1007.mp3"));
        byte[] second = File.ReadAllBytes(Path.Combine(assets, "1005.mp3"));
        int wanted = Seconds * Bytes128KbitPerSecond;
        byte[] joined = [.. first, .. second.AsSpan(0, Math.Min(second.Length, wanted - first.Length))];
        song = Path.Combine(Directory.CreateTempSubdirectory("beatweight-bench-").FullName, "three-minutes.mp3");
        File.WriteAllBytes(song, joined);
        analysis = BeatAnalyzer.AnalyzeFile(song, NativeDecoders.All);
        Console.WriteLine($"// {song}: {analysis.Duration:0.0} s, {analysis.Beats.Count} beats at {analysis.Tempo:0.0} BPM");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(Path.GetDirectoryName(song)!, recursive: true);

    [Benchmark]
    public int FileToPlayableCourse()
    {
        ChartResult chart = Charter.Chart(BeatAnalyzer.AnalyzeFile(song, NativeDecoders.All), ChartDifficulty.Normal);
        return chart.Proof.Survives ? chart.Rows.Count : -1;
    }

    /// <summary>What the game does with a dropped file: tags, the audio's hash, decode, analysis, chart and proof, cover, and the copy into the data folder.</summary>
    [Benchmark]
    public int ImportIntoTheDataFolder()
    {
        string folder = Path.Combine(Path.GetDirectoryName(song)!, "user-songs-" + Path.GetRandomFileName());
        Beatweight.Data.UserSongRecord record = Beatweight.Data.UserSongImporter.Import(song, folder, ChartDifficulty.Normal, null, out _);
        Directory.Delete(folder, recursive: true);
        return record.Id;
    }

    [Benchmark]
    public int DecodeOnly() => SongDecoder.DecodeMono(song, BeatAnalyzer.AnalysisRate, NativeDecoders.All, out _).Length;

    [Benchmark]
    public int ChartAndProofOnly() => Charter.Chart(analysis, ChartDifficulty.Hard).Rows.Count;

    private static string FindRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Beatweight.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository root is not above " + AppContext.BaseDirectory);
    }
}
