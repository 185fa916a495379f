using Beatweight.Tests.Support;

namespace Beatweight.Tests.Audio;

/// <summary>An MP3's length and encoder delay, read from its headers without a device.</summary>
public sealed class Mp3InfoTests
{
    private static string ClickTrack => Path.Combine(RepoPaths.Root, "tests", "Beatweight.Tests", "Audio", "Fixtures", "clicks.mp3");

    [Fact]
    public void The_click_track_is_exactly_as_long_as_it_was_written()
    {
        Mp3Info info = Mp3Info.Read(ClickTrack)!;

        // Three seconds at 44.1 kHz went into the encoder; its tag gives back delay and padding exactly.
        Assert.Equal(44100, info.SampleRate);
        Assert.True(info.HasInfoFrame);
        Assert.Equal(576, info.EncoderDelay);
        Assert.Equal(3 * 44100, info.SongSamples);
        Assert.Equal(3000, info.DurationMs, 3);
    }

    [Fact]
    public void Without_its_info_frame_the_frames_are_counted()
    {
        byte[] data = File.ReadAllBytes(ClickTrack);
        Mp3Info tagged = Mp3Info.Parse(data)!;
        int infoFrameLength = FirstFrameLength(data);

        Mp3Info bare = Mp3Info.Parse(data.AsSpan(infoFrameLength))!;

        Assert.False(bare.HasInfoFrame);
        Assert.Equal(0, bare.EncoderDelay);
        Assert.Equal(tagged.Frames, bare.Frames);
    }

    [Fact]
    public void An_id3_tag_in_front_is_skipped()
    {
        byte[] data = File.ReadAllBytes(ClickTrack);
        // An ID3v2 header with 200 bytes of tag, which happen to hold a frame sync.
        byte[] tag = new byte[10 + 200];
        "ID3"u8.CopyTo(tag);
        tag[3] = 4;
        tag[9] = 200 & 0x7F;
        tag[8] = 200 >> 7;
        tag[50] = 0xFF;
        tag[51] = 0xFB;
        tag[52] = 0x90;

        Mp3Info info = Mp3Info.Parse([.. tag, .. data])!;

        Assert.Equal(3 * 44100, info.SongSamples);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(1001)]
    [InlineData(1002)]
    public void A_packaged_song_is_as_long_as_its_frames(int song)
    {
        string path = Path.Combine(RepoPaths.Assets, "StreamingAssets", "mp3", song + ".mp3");
        Mp3Info info = Mp3Info.Read(path)!;
        long frames = (long)((new FileInfo(path).Length - FirstFrameLength(File.ReadAllBytes(path))) / (144.0 * 128_000 / 44100));

        // Constant bit rate: the file size tells the frame count within a frame (padding bytes).
        Assert.InRange(info.Frames, frames - 2, frames + 2);
        Assert.InRange(info.DurationMs, 60_000, 300_000);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4000)]
    public void Bytes_without_audio_frames_are_no_mp3(int length)
    {
        var random = new Random(length);
        byte[] data = new byte[length];
        random.NextBytes(data);
        for (int i = 0; i < data.Length; i++)
        {
            if (data[i] == 0xFF)
                data[i] = 0;
        }

        Assert.Null(Mp3Info.Parse(data));
    }

    private static int FirstFrameLength(byte[] data)
    {
        // MPEG-1 layer III: 144 × bit rate / sample rate + padding.
        int[] kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
        return 144 * kbps[data[2] >> 4] * 1000 / 44100 + ((data[2] >> 1) & 1);
    }
}
