/*
 * Checks that AudioFileInfo.Read finds a file's kind, rate, channels, length and lead samples from
 * its contents, and gives null for bytes that are no audio or for a missing file. Ogg, FLAC and
 * MP3 cases read stored files, while WAV noise and broken bytes are written into a temporary
 * folder that Dispose removes. Those are saved under an .mp3 name, so a reader that went by the
 * extension would fail.
 */
using Beatweight.Tests.Analysis;

namespace Beatweight.Tests.Formats;

/// <summary>Every audio file is told by its bytes and read by the reader of its kind only.</summary>
public sealed class AudioFileInfoTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own folder, so fixed names such as x.mp3 cannot clash between cases.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-kind-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, AudioFileKind, int, int, double> Fixtures => new()
    {
        { "song1001-25s.ogg", AudioFileKind.Ogg, 44100, 2, 25.0 },
        { "tone-8ch-48k.ogg", AudioFileKind.Ogg, 48000, 8, 1.5 },
        { "tone-24bit.flac", AudioFileKind.Flac, 44100, 2, 0.3 },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Ogg_and_flac_files_give_their_rate_channels_and_length_from_their_headers(string file, AudioFileKind kind, int rate, int channels, double seconds)
    {
        AudioFileInfo info = AudioFileInfo.Read(Path.Combine(AudioFixtures.Folder, file))!.Value;
        Assert.Equal((kind, rate, channels, 0L), (info.Kind, info.SampleRate, info.Channels, info.LeadSamples));
        // The last argument is a number of decimals, so lengths are compared to the millisecond.
        Assert.Equal(seconds, info.Seconds, 3);
    }

    [Fact]
    public void An_mp3s_length_leaves_out_the_encoders_delay_and_padding_and_its_lead_is_known()
    {
        Mp3Info mp3 = Mp3Info.Read(AudioFixtures.ClicksMp3)!;
        AudioFileInfo info = AudioFileInfo.Read(AudioFixtures.ClicksMp3)!.Value;
        Assert.Equal(AudioFileKind.Mp3, info.Kind);
        Assert.Equal(mp3.DurationMs, info.DurationMs, 6);
        // The lead is one whole frame plus both delays. With 1152 samples per frame and an encoder
        // delay of 576, for example, it would be 1728 plus DecoderDelay.
        Assert.Equal(mp3.SamplesPerFrame + mp3.EncoderDelay + Mp3Info.DecoderDelay, info.LeadSamples);
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(1004)]
    public void Reading_an_mp3_from_its_file_gives_what_reading_its_whole_bytes_gives(int id)
    {
        string path = PackagedSongs.PathOf(id);
        Mp3Info streamed = Mp3Info.Read(path)!;
        Mp3Info whole = Mp3Info.Parse(File.ReadAllBytes(path))!;
        // Tuples compare all five values at once; a difference in any of them means the two ways
        // of reading have drifted apart.
        Assert.Equal((whole.Frames, whole.SampleRate, whole.EncoderDelay, whole.Padding, whole.AudioStart), (streamed.Frames, streamed.SampleRate, streamed.EncoderDelay, streamed.Padding, streamed.AudioStart));
    }

    public static TheoryData<WavSampleFormat, int, int> PcmThatLooksLikeFrames => new()
    {
        { WavSampleFormat.Int16, 2, 44100 },
        { WavSampleFormat.Int24, 2, 48000 },
        { WavSampleFormat.Int32, 1, 44100 },
        { WavSampleFormat.Float32, 2, 192000 },
        { WavSampleFormat.Int16, 8, 44100 },
        { WavSampleFormat.Int8, 1, 22050 },
    };

    [Theory]
    [MemberData(nameof(PcmThatLooksLikeFrames))]
    public void A_wav_of_noise_is_a_wav_of_its_whole_length_however_many_frame_headers_its_samples_hold(WavSampleFormat format, int channels, int rate)
    {
        // Random PCM holds byte pairs that read as chained MPEG headers; the MP3 reader must never
        // be asked about a WAV file.
        float[] noise = AudioFixtures.Noise(rate * 3, channels);
        string path = Path.Combine(folder, "noise.mp3");
        WavWriter.Write(path, noise, channels, rate, format);

        AudioFileInfo info = AudioFileInfo.Read(path)!.Value;
        Assert.Equal((AudioFileKind.Wav, 0L), (info.Kind, info.LeadSamples));
        // Noise was asked for rate * 3 frames, so every row lasts 3 seconds: 132300 / 44100 in the
        // first. Counting samples instead of frames would give 6 there, as it is stereo.
        Assert.Equal(3.0, info.Seconds, 6);
    }

    [Fact]
    public void An_ogg_is_an_ogg_of_its_whole_length_even_where_its_bytes_hold_frame_headers()
    {
        AudioFileInfo info = AudioFileInfo.Read(AudioFixtures.SongOgg)!.Value;
        Assert.Equal(AudioFileKind.Ogg, info.Kind);
        Assert.InRange(info.Seconds, 24.99, 25.01);
    }

    /// <summary>
    /// Several rows start like real audio and fail later. The RIFF row has WAVE in its place but
    /// only four bytes after it, too few for a chunk header. The ID3 size bytes have their high bit
    /// set, which the tag format forbids, and are followed by what looks like a frame header. The
    /// Ogg page holds only zeros where a Vorbis header should be.
    /// </summary>
    public static TheoryData<string, byte[]> NotAudio => new()
    {
        { "text", "these are not the droids"u8.ToArray() },
        { "empty", [] },
        { "riff but no wave", "RIFF....WAVEnope"u8.ToArray() },
        { "html", "<html><body>404</body></html>"u8.ToArray() },
        { "a tag with a broken size", [.. "ID3"u8, 3, 0, 0, 0x80, 0x80, 0x80, 0x80, 0xFF, 0xFB] },
        { "ogg without vorbis", [.. "OggS"u8, 0, 2, .. new byte[60]] },
    };

    [Theory]
    [MemberData(nameof(NotAudio))]
    public void Bytes_that_are_no_audio_give_no_info(string what, byte[] bytes)
    {
        string path = Path.Combine(folder, "x.mp3");
        File.WriteAllBytes(path, bytes);
        // The row's name is the failure message, as the bytes alone would not tell which case
        // broke.
        Assert.True(AudioFileInfo.Read(path) is null, what);
    }

    [Fact]
    public void A_missing_file_gives_no_info_and_no_kind()
    {
        Assert.Null(AudioFileInfo.Read(Path.Combine(folder, "gone.wav")));
        Assert.Equal(AudioFileKind.Unknown, AudioFileInfo.KindOf(Path.Combine(folder, "gone.wav")));
    }
}
