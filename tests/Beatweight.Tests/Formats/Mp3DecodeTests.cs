/*
 * Compares the streaming MP3 reader with a whole-file decode of the same packaged song, then
 * checks the mono decode made for the analysis against the length that Mp3Info gives.
 */
using Beatweight.Engine;
using Beatweight.Tests.Analysis;

namespace Beatweight.Tests.Formats;

/// <summary>The MP3 decoder the analysis streams through gives what decoding the file in one go gives.</summary>
public sealed class Mp3DecodeTests
{
    [Theory]
    [InlineData(1001, 7)]
    [InlineData(1001, 64)]
    [InlineData(1006, 100)]
    public void Decoding_in_stretches_gives_the_samples_of_one_whole_decode_bit_for_bit(int id, int stretch)
    {
        string path = PackagedSongs.PathOf(id);
        float[] whole = RaylibAudioBackend.DecodeFirstChannel(path);
        using RaylibMp3Reader reader = RaylibMp3Reader.Open(path, stretch);
        int channels = reader.Channels;
        var block = new float[3000 * channels];
        long at = 0;
        long differ = 0;
        int n;
        while ((n = reader.Read(block)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                // n counts frames and the block is interleaved, so i * channels picks the first
                // channel. A frame past the end of the whole decode counts as a difference instead
                // of throwing.
                if (at + i >= whole.Length || block[i * channels] != whole[at + i])
                    differ++;
            }
            at += n;
        }
        Assert.Equal(whole.Length, at);
        Assert.Equal(0, differ);
    }

    [Fact]
    public void The_analysis_decodes_an_mp3_from_the_songs_first_sample_to_its_last()
    {
        string path = PackagedSongs.PathOf(1001);
        Mp3Info info = Mp3Info.Read(path)!;
        float[] mono = Beatweight.Analysis.SongDecoder.DecodeMono(path, 11025, NativeDecoders.All, out double seconds);
        Assert.Equal(info.SongSamples / (double)info.SampleRate, seconds, 9);
        // 44100 / 11025.0 is 4, so four song samples make one mono sample and the cast drops a
        // remainder.
        Assert.Equal((int)(info.SongSamples / (44100 / 11025.0)), mono.Length);
    }
}
