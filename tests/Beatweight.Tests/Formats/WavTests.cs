/*
 * Writes WAV files with WavWriter and reads them back through AudioFileInfo, WavInfo and
 * WavReader. The tests cover the sample formats, clipping, a file cut short and a header assembled
 * by hand. Files go into a temporary folder that belongs to the test instance and is deleted in
 * Dispose.
 */
namespace Beatweight.Tests.Formats;

public sealed class WavTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not share this folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-wav-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// For Int16, 1.0 is written as 32767 and comes back as 32767 / 32768, one step low. Rounding
    /// adds up to half a step, hence 1.5 steps. The two float formats must come back exact.
    /// </summary>
    public static TheoryData<WavSampleFormat, int, int, float> Formats => new()
    {
        // format, channels, rate, the largest error a sample may come back with (written at 2^(n-1) - 1
        // to full scale, read at 2^(n-1), as the native decoder reads it)
        { WavSampleFormat.Int8, 1, 8000, 1.5f / 127 },
        { WavSampleFormat.Int16, 2, 44100, 1.5f / 32767 },
        { WavSampleFormat.Int24, 6, 96000, 1.5f / 8388607 },
        { WavSampleFormat.Int32, 8, 192000, 1e-7f },
        { WavSampleFormat.Float32, 3, 22050, 0f },
        { WavSampleFormat.Float64, 1, 48000, 0f },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Samples_written_in_any_format_read_back_with_their_rate_channels_and_length(WavSampleFormat format, int channels, int rate, float error)
    {
        // An odd frame count, and more than one reading block, so the edges are crossed.
        float[] samples = AudioFixtures.Noise(40_001, channels);
        string path = Path.Combine(folder, $"{format}.wav");
        WavWriter.Write(path, samples, channels, rate, format);

        AudioFileInfo info = AudioFileInfo.Read(path)!.Value;
        Assert.Equal((AudioFileKind.Wav, rate, channels, 0L), (info.Kind, info.SampleRate, info.Channels, info.LeadSamples));
        Assert.Equal(40_001.0 / rate, info.Seconds, 9);

        using WavReader reader = WavReader.Open(path);
        var back = new List<float>();
        // The extra element leaves room for part of a frame when there is more than one channel:
        // with six channels, 6001 floats hold 1000 frames and one spare. Read returns frames, so n
        // is multiplied by channels before copying.
        var block = new float[1000 * channels + 1];
        int n;
        while ((n = reader.Read(block)) > 0)
            back.AddRange(block.AsSpan(0, n * channels).ToArray());
        Assert.Equal(samples.Length, back.Count);
        float worst = 0;
        for (int i = 0; i < samples.Length; i++)
            worst = Math.Max(worst, Math.Abs(samples[i] - back[i]));
        // The one percent allows for float arithmetic in the comparison. With an error of 0 only
        // 1e-9 is left.
        Assert.True(worst <= error * 1.01f + 1e-9f, $"worst error {worst}");
    }

    [Fact]
    public void Integer_samples_are_clipped_to_full_scale_not_wrapped()
    {
        string path = Path.Combine(folder, "loud.wav");
        WavWriter.Write(path, [2f, -2f, 1f, -1f], 1, 8000, WavSampleFormat.Int16);
        using WavReader reader = WavReader.Open(path);
        var back = new float[4];
        reader.Read(back);
        // 2 stops at 32767 and -2 at -32768, which reads as exactly -1. An input of -1 is scaled
        // by 32767 and so ends one step short of that.
        Assert.Equal([32767 / 32768f, -1f, 32767 / 32768f, -32767 / 32768f], back);
    }

    [Fact]
    public void A_data_chunk_that_promises_more_than_the_file_holds_is_refused_as_cut_short()
    {
        byte[] wav = WavWriter.ToBytes(AudioFixtures.Noise(1000, 2), 2, 44100);
        string path = Path.Combine(folder, "cut.wav");
        // Only the last 400 bytes go; the size in the data chunk's header still promises them.
        File.WriteAllBytes(path, wav[..^400]);

        // WavInfo.Read reports the cut as a flag, while WavReader.Open throws on the same file.
        Assert.True(WavInfo.Read(path)!.Value.CutShort);
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Open(path));
        Assert.Contains("cut short", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_extensible_header_names_its_real_format_and_chunks_before_the_data_are_stepped_over()
    {
        float[] samples = AudioFixtures.Noise(500, 2);
        byte[] plain = WavWriter.ToBytes(samples, 2, 44100, WavSampleFormat.Int24);
        // The same audio with a 40-byte extensible fmt chunk (sub-format PCM) and a LIST chunk of odd length.
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            // The plain header is 44 bytes: 12 for RIFF and WAVE, 24 for the fmt chunk and 8 for
            // the data chunk's header. That leaves 500 frames * 2 channels * 3 bytes = 3000.
            int data = plain.Length - 44;
            w.Write("RIFF"u8);
            // The RIFF size leaves out its own eight bytes: 4 for WAVE, 48 for fmt, 14 for LIST
            // with its padding and 8 for the data header, plus 3000, makes 3074.
            w.Write(4 + 48 + 14 + 8 + data);
            w.Write("WAVEfmt "u8);
            w.Write(40);
            // 0xFFFE says that the real format stands in the sub-format field further on, whose
            // first two bytes hold 1 for PCM.
            w.Write((ushort)0xFFFE);
            w.Write((ushort)2);
            w.Write(44100);
            w.Write(44100 * 6);
            w.Write((ushort)6);
            w.Write((ushort)24);
            w.Write((ushort)22);
            w.Write((ushort)24);
            w.Write(3);
            w.Write((ushort)1);
            w.Write(new byte[14]);
            w.Write("LIST"u8);
            // The stated size of 5 leaves out the padding byte that follows. A reader that ignores
            // the padding would look for the data chunk one byte too early.
            w.Write(5);
            w.Write("INFOx\0"u8);
            w.Write("data"u8);
            w.Write(data);
            w.Write(plain, 44, data);
        }
        // Writing left the position at the end, so the stream is rewound before the reader opens
        // it.
        file.Position = 0;
        using WavReader reader = WavReader.Open(file);
        Assert.Equal((WavSampleFormat.Int24, 2, 500L), (reader.Info.Format, reader.Channels, reader.Info.Frames));
        var back = new float[1000];
        Assert.Equal(500, reader.Read(back));
        // Index 999 is the last channel of the last frame, where a wrong start or stride would
        // show.
        Assert.InRange(Math.Abs(back[999] - samples[999]), 0, 1e-6);
    }
}
