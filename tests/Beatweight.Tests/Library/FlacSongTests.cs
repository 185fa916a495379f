/*
 * Compares a WAV with the FLAC encoded from it, first through the library calls and then through
 * the game run as a separate process. Song writes both files into a temporary folder that Dispose
 * removes with everything made in it. The process test imports each file, simulates a run with
 * automatic input and compares the events written to the trace. Both tests are skipped where the
 * FLAC encoder is not installed.
 */
using System.Text.Json;
using Beatweight.Analysis;
using Beatweight.Data;
using Beatweight.Tests.Formats;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Library;

/// <summary>A player's song as FLAC is the same song as it is as WAV: its length, its beats, its run.</summary>
public sealed class FlacSongTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-flac-song-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The OGG fixture's song as 16-bit WAV, and that WAV as FLAC: the same samples in both.
    private (string Wav, string Flac) Song()
    {
        string wav = Path.Combine(folder, "song.wav");
        WavWriter.Write(wav, FlacEncoding.Samples(AudioFixtures.SongOgg, out int channels, out int rate), channels, rate, WavSampleFormat.Int16);
        return (wav, FlacEncoding.Encode(wav, Path.Combine(folder, "song.flac")));
    }

    [SkippableFact]
    public void A_flac_song_imports_with_the_length_tempo_and_beats_of_the_same_song_as_wav()
    {
        // Must come before Song, which needs the encoder to make the FLAC.
        Skip.IfNot(FlacEncoding.Installed, FlacEncoding.NotInstalled);
        (string wav, string flac) = Song();
        Assert.Equal(AudioFileInfo.Read(wav)!.Value.Seconds, AudioFileInfo.Read(flac)!.Value.Seconds, 9);

        float[] fromWav = SongDecoder.DecodeMono(wav, BeatAnalyzer.AnalysisRate, AudioDecoders.Managed, out _);
        float[] fromFlac = SongDecoder.DecodeMono(flac, BeatAnalyzer.AnalysisRate, AudioDecoders.Managed, out _);
        // Exact equality of every sample: FLAC is lossless, so no tolerance is needed, and a
        // decoder off by one sample fails here.
        Assert.Equal(fromWav, fromFlac);

        string into = Path.Combine(folder, "user-songs");
        UserSongRecord a = UserSongImporter.Import(wav, into, ChartDifficulty.Normal, null, out _);
        UserSongRecord b = UserSongImporter.Import(flac, into, ChartDifficulty.Normal, null, out _);
        Assert.Equal(a.Seconds, b.Seconds, 9);
        Assert.Equal(a.Bpm, b.Bpm);
        // Beats are compared from the decoded samples, apart from the importer, so a difference
        // here points to the analysis and not to the import.
        Assert.Equal(BeatAnalyzer.Analyze(fromWav, BeatAnalyzer.AnalysisRate).Beats, BeatAnalyzer.Analyze(fromFlac, BeatAnalyzer.AnalysisRate).Beats);
    }

    [SkippableFact]
    public void Simulate_plays_a_flac_song_as_it_plays_the_same_song_as_wav()
    {
        Skip.IfNot(FlacEncoding.Installed, FlacEncoding.NotInstalled);
        (string wav, string flac) = Song();
        string data = Path.Combine(folder, "data");
        (string wavId, List<JsonElement> wavRun) = ImportAndSimulate(wav, data);
        (string flacId, List<JsonElement> flacRun) = ImportAndSimulate(flac, data);
        Assert.Equal(Duration(wavRun, wavId), Duration(flacRun, flacId));
        // Without this, two runs that met nothing would agree with 0 and 0 in the next check.
        Assert.NotEmpty(Named(flacRun, "meet"));
        Assert.Equal(Named(wavRun, "meet").Count(), Named(flacRun, "meet").Count());
        // The last stars event holds the count the run ended with.
        Assert.Equal(Named(wavRun, "stars").Last().GetProperty("stars").GetInt32(), Named(flacRun, "stars").Last().GetProperty("stars").GetInt32());
    }

    private (string Id, List<JsonElement> Trace) ImportAndSimulate(string file, string data)
    {
        (int code, string imported) = GameProcess.Run(["import", file, "--data-dir", data]);
        // The process output is the failure message, so a failed import shows its own reason.
        Assert.True(code == 0, imported);
        // The marker is seven characters long, so the slice starts at the id and ends before the
        // next comma: \"a: song 123, title\" gives 123.
        string id = imported[(imported.LastIndexOf(": song ", StringComparison.Ordinal) + 7)..].Split(',')[0];
        // The trace is named after the file with its extension, so song.wav and song.flac do not
        // overwrite each other's.
        string trace = Path.Combine(folder, Path.GetFileName(file) + ".jsonl");
        (code, string output) = GameProcess.Run(["simulate", "--song", id, "--input", "auto", "--data-dir", data, "--trace", trace], timeoutSeconds: 240);
        Assert.True(code == 0, output);
        return (id, [.. File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)]);
    }

    private static IEnumerable<JsonElement> Named(List<JsonElement> trace, string name) =>
        trace.Where(e => e.GetProperty("event").GetString() == name);

    /// <summary>
    /// Takes the length from the first music event in the ready phase that carries this id, so
    /// music events for other songs are passed over. First throws if there is none, which fails the
    /// test.
    /// </summary>
    private static double Duration(List<JsonElement> trace, string id) =>
        Named(trace, "music").First(e => e.GetProperty("phase").GetString() == "ready" && e.GetProperty("song").ToString() == id)
            .GetProperty("duration").GetDouble();
}
