/*
 * Runs the beat analysis on files on disk: a click track written as WAV, bytes that hold no audio,
 * a WAV shorter than its header claims, and a path with no file. The first must give matching
 * beats; the others must throw BeatAnalysisException with the refusal NotAudio. xUnit builds the
 * class anew for each test case, so each one works in its own temporary folder, which Dispose
 * removes.
 */
using Beatweight.Analysis;
using Beatweight.Engine;

namespace Beatweight.Tests.Analysis;

public sealed class AudioFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-audio-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_wav_file_decodes_to_the_beats_of_its_clicks()
    {
        TestCorpus.Piece piece = TestCorpus.Clicks(128, 30);
        string path = Path.Combine(folder, "clicks.wav");
        WavFile.Write(path, piece.Samples, TestCorpus.Rate);
        BeatAnalysis analysis = BeatAnalyzer.AnalyzeFile(path, NativeDecoders.All);
        // Score leaves out beats before 5 s, so only the last 25 of the 30 seconds count.
        Assert.True(BeatFMeasure.Score(piece.Beats, analysis.Beats) >= 0.95);
        // Compared after rounding to one decimal: 29.96 passes, 29.94 does not.
        Assert.Equal(30, analysis.Duration, 1);
    }

    public static TheoryData<string, byte[]> NotAudio => new()
    {
        { "notes.mp3", "these are not the droids"u8.ToArray() },
        { "empty.ogg", [] },
        { "text.wav", "RIFF....WAVEnope"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(NotAudio))]
    public void A_file_that_is_not_audio_is_refused(string name, byte[] content)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, content);
        var e = Assert.Throws<BeatAnalysisException>(() => BeatAnalyzer.AnalyzeFile(path, NativeDecoders.All));
        Assert.Equal(AnalysisRefusal.NotAudio, e.Refusal);
    }

    [Fact]
    public void A_wav_file_cut_short_is_refused_as_cut_short()
    {
        TestCorpus.Piece piece = TestCorpus.Clicks(120, 30);
        string path = Path.Combine(folder, "cut.wav");
        // The header claims four bytes a sample, which must be more than Write stores for the file
        // to count as cut.
        WavFile.Write(path, piece.Samples, TestCorpus.Rate, claimedDataBytes: piece.Samples.Length * 4);
        var e = Assert.Throws<BeatAnalysisException>(() => BeatAnalyzer.AnalyzeFile(path, NativeDecoders.All));
        Assert.Equal(AnalysisRefusal.NotAudio, e.Refusal);
        // The refusal is the same as for a file that is not audio, so only the message tells the
        // two apart.
        Assert.Contains("cut short", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_refused()
    {
        var e = Assert.Throws<BeatAnalysisException>(() => BeatAnalyzer.AnalyzeFile(Path.Combine(folder, "gone.mp3"), NativeDecoders.All));
        Assert.Equal(AnalysisRefusal.NotAudio, e.Refusal);
    }
}
