using Beatweight.Analysis;
using Beatweight.Engine;
using Beatweight.Tests.Analysis;

namespace Beatweight.Tests.Formats;

/// <summary>Ogg Vorbis decodes as a stream for the analysis, to the length its header gives.</summary>
public sealed class OggDecodeTests
{
    [Theory]
    [InlineData("song1001-25s.ogg")]
    [InlineData("tone-8ch-48k.ogg")]
    public void An_ogg_decodes_to_the_length_its_last_page_gives(string file)
    {
        string path = Path.Combine(AudioFixtures.Folder, file);
        AudioFileInfo info = AudioFileInfo.Read(path)!.Value;
        SongDecoder.DecodeMono(path, 11025, NativeDecoders.All, out double seconds);
        Assert.Equal(info.Seconds, seconds, 6);
    }

    [Fact]
    public void The_beats_of_a_song_as_ogg_are_the_beats_of_it_as_mp3()
    {
        // The OGG holds the first 25 s of song 1001 (its first sample is the song's first).
        float[] ogg = SongDecoder.DecodeMono(AudioFixtures.SongOgg, BeatAnalyzer.AnalysisRate, NativeDecoders.All, out _);
        float[] mp3 = SongDecoder.DecodeMono(PackagedSongs.PathOf(1001), BeatAnalyzer.AnalysisRate, NativeDecoders.All, out _);
        BeatAnalysis fromOgg = BeatAnalyzer.Analyze(ogg, BeatAnalyzer.AnalysisRate);
        BeatAnalysis fromMp3 = BeatAnalyzer.Analyze(mp3.AsSpan(0, ogg.Length), BeatAnalyzer.AnalysisRate);
        Assert.InRange(fromOgg.Tempo, fromMp3.Tempo * 0.995, fromMp3.Tempo * 1.005);
        Assert.True(BeatFMeasure.Score(fromMp3.Beats, fromOgg.Beats) >= 0.95);
    }
}
