/*
 * Runs the beats and chart commands in process, with string writers to catch their text, and
 * checks exit code, output and written files. The codes expected are 0 for success, 1 when a song
 * file is refused and 2 for an unknown difficulty. Song makes the input, and its name carries
 * through to the result: "first" gives first.wav and then first.beats.
 */
using System.Globalization;
using Beatweight.Analysis;
using Beatweight.Engine;

namespace Beatweight.Tests.Analysis;

public sealed class CommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-commands-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Song(string name, double bpm)
    {
        // Equal start and end tempo make the ramp a steady song of 40 seconds.
        string path = Path.Combine(folder, name + ".wav");
        WavFile.Write(path, TestCorpus.Ramp(bpm, bpm, 40).Samples, TestCorpus.Rate);
        return path;
    }

    [Fact]
    public void Beats_writes_one_file_of_beat_times_per_song_in_one_run()
    {
        string a = Song("first", 100), b = Song("second", 140);
        string outDir = Path.Combine(folder, "out");
        var text = new StringWriter();
        Assert.Equal(0, BeatsCommand.Run([a, b], NativeDecoders.All, outDir, text));
        foreach ((string name, double bpm) in new[] { ("first", 100.0), ("second", 140.0) })
        {
            double[] times = [.. File.ReadAllLines(Path.Combine(outDir, name + ".beats")).Select(l => double.Parse(l, CultureInfo.InvariantCulture))];
            // The expected beats are rebuilt from the tempo alone, beat k at k × 60 / bpm: 66
            // beats at 100 BPM, 93 at 140.
            double[] grid = [.. Enumerable.Range(0, (int)(40 * bpm / 60)).Select(k => k * 60 / bpm)];
            Assert.True(BeatFMeasure.Score(grid, times) >= 0.95, name);
        }
    }

    [Fact]
    public void Beats_prints_the_times_when_no_folder_is_named_and_names_a_refused_file()
    {
        string good = Song("good", 120);
        string bad = Path.Combine(folder, "bad.mp3");
        File.WriteAllText(bad, "not music");
        var text = new StringWriter();
        var errors = new StringWriter();
        // One refused file makes the whole run return 1, yet the good song's times are still
        // printed; the refusal goes to the separate error writer.
        Assert.Equal(1, BeatsCommand.Run([good, bad], NativeDecoders.All, null, text, errors));
        string[] lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"# {good}", lines[0]);
        // 40 seconds at 120 BPM hold 80 beats, so with the heading about 81 lines; the range
        // allows for a few beats missed or added.
        Assert.InRange(lines.Length, 75, 85);
        Assert.Contains("bad.mp3", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Chart_writes_a_beat_map_of_the_song()
    {
        string song = Song("mine", 128);
        var text = new StringWriter();
        Assert.Equal(0, ChartCommand.Run(song, NativeDecoders.All, "hard", folder, text));
        string[] lines = File.ReadAllLines(Path.Combine(folder, "mine.csv"));
        Assert.Equal(BeatMapCsv.Header, lines[0]);
        Assert.True(lines.Length > 30);
        Assert.Contains("3 stars", text.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Chart_refuses_an_unknown_difficulty_and_a_file_that_is_not_audio_writing_nothing()
    {
        string bad = Path.Combine(folder, "bad.ogg");
        File.WriteAllText(bad, "not music");
        string outDir = Path.Combine(folder, "maps");
        var text = new StringWriter();
        // The song itself is good here, so the difficulty alone brings the 2.
        Assert.Equal(2, ChartCommand.Run(Song("x", 120), NativeDecoders.All, "brutal", outDir, text));
        Assert.Equal(1, ChartCommand.Run(bad, NativeDecoders.All, "easy", outDir, text));
        // Both refused runs share this folder, so one check covers both; an empty folder would
        // pass.
        Assert.False(Directory.Exists(outDir) && Directory.EnumerateFiles(outDir).Any());
    }
}
