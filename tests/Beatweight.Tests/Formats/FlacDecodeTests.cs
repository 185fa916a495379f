/*
 * Decodes files through FlacReader and compares the samples with the flac command's output, with
 * stored hashes, or with the reader's own float output. In the encoder cases Make builds a signal,
 * Pcm turns it into raw bytes, and the command encodes and decodes it; ReadPcm and Decode then
 * bring both results to interleaved ints. Those cases are skipped where the command is missing.
 * The remaining tests check that damaged or foreign data ends in InvalidDataException.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Beatweight.Tests.Formats;

/// <summary>
/// Our FLAC decoder gives, sample for sample, what the reference command-line decoder gives: on files
/// the encoder makes here at run time when it is installed, and on small files kept in the repository.
/// </summary>
public sealed class FlacDecodeTests
{
    // Signals the encoder must work for: a chord with a slow sweep (prediction wins), noise (escapes
    // and verbatim), silence with a step (constant subframes), and channels that differ by little
    // (every stereo decorrelation).
    public enum Signal
    {
        Music,
        Noise,
        Steps,
        NearMono,
    }

    public static TheoryData<int, int, int, string, Signal> EncoderCases => new()
    {
        // bits, channels, block size (0: the encoder's own), encoder options, signal
        { 16, 2, 0, "-0", Signal.Music },
        { 16, 2, 0, "-5", Signal.NearMono },
        { 16, 2, 4096, "-8", Signal.Music },
        { 16, 1, 192, "-3", Signal.Music },
        { 16, 2, 576, "-1", Signal.Noise },
        { 16, 2, 1152, "-2", Signal.Steps },
        { 16, 6, 0, "-4", Signal.Music },
        { 16, 8, 2304, "-6", Signal.Noise },
        { 24, 2, 0, "-0", Signal.Noise },
        { 24, 2, 4608, "-8", Signal.NearMono },
        { 24, 1, 0, "-7", Signal.Music },
        { 24, 6, 1024, "-5", Signal.Music },
        { 24, 2, 16384, "-8 --lax", Signal.Steps },
        { 8, 2, 0, "-5", Signal.Music },
        { 8, 1, 512, "-8", Signal.Noise },
        // Past what players must play: long predictors, the largest Rice partitions, 32-bit samples.
        { 16, 2, 8192, "-8 --lax -l 32 -r 15", Signal.Music },
        { 24, 2, 65535, "-8 --lax -l 32", Signal.NearMono },
        { 32, 2, 0, "-5", Signal.Music },
        { 32, 1, 4096, "-8 --lax -l 32", Signal.NearMono },
    };

    [SkippableTheory]
    [MemberData(nameof(EncoderCases))]
    public void A_file_the_encoder_makes_decodes_to_the_samples_the_reference_decoder_gives(int bits, int channels, int blockSize, string options, Signal signal)
    {
        Skip.IfNot(FlacEncoding.Installed, FlacEncoding.NotInstalled + ": the kept files still run");
        using var dir = new TempFolder();
        string raw = Path.Combine(dir.Path, "in.raw");
        // Half a second of sound: 22050 frames, which makes 88200 bytes for 16-bit stereo.
        File.WriteAllBytes(raw, Pcm(Make(signal, 44100 / 2, channels, bits), bits));
        string flac = Path.Combine(dir.Path, "in.flac");
        // Raw PCM has no header, so byte order and sign must be the same in both runs. Channels,
        // bits and rate are given only when encoding, as the FLAC file then carries them.
        string format = "--force-raw-format --endian=little --sign=signed ";
        FlacEncoding.Run($"-s -f {options} {format}--channels={channels} --bps={bits} --sample-rate=44100 "
            + (blockSize > 0 ? $"-b {blockSize} " : "") + $"-o \"{flac}\" \"{raw}\"");
        string back = Path.Combine(dir.Path, "back.raw");
        FlacEncoding.Run($"-s -f -d {format}-o \"{back}\" \"{flac}\"");

        Assert.Equal(ReadPcm(back, bits), Decode(flac, out FlacInfo info));
        Assert.Equal(channels, info.Channels);
        Assert.Equal(bits, info.BitsPerSample);
    }

    // Kept in the repository with the SHA-256 of their samples (interleaved, 32-bit little-endian), as
    // the reference decoder gave them.
    [Theory]
    [InlineData("flac-16bit-stereo-l8.flac", "8f9e4bb22cfe5928a74de5c74d6633d83f9767b6ff6a79b0c8bd0f92763978b1")]
    [InlineData("flac-24bit-5.1-b1024-l5.flac", "ee454d181edcf8c62100472ee8d66a563be0f19f5b84a69d3bfd6113169272fc")]
    [InlineData("flac-8bit-mono-b576-l0.flac", "24fd9881967c50d785b2980364fc65d9af0e0f1110ea7f82118dfb0f7839f91f")]
    public void A_kept_file_decodes_to_the_samples_it_was_checked_against(string file, string sha256)
    {
        int[] samples = Decode(Path.Combine(AudioFixtures.Folder, file), out _);
        var bytes = new byte[samples.Length * 4];
        // Each sample takes four bytes whatever its bit depth, because the stored hashes were made
        // over that layout; another width or byte order would change every hash.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), samples[i]);
        Assert.Equal(sha256, Convert.ToHexStringLower(SHA256.HashData(bytes)));
    }

    [Fact]
    public void Floats_are_the_samples_over_full_scale()
    {
        int[] samples = Decode(AudioFixtures.Flac24, out FlacInfo info);
        using FlacReader reader = FlacReader.Open(AudioFixtures.Flac24);
        var floats = new float[samples.Length];
        // Odd block sizes on purpose: a read may end inside a frame.
        int at = 0;
        // A read returns frames while the span counts floats, hence the factor of Channels. Once
        // all floats are filled the span is empty, and the read must return 0 to end the loop.
        while (reader.Read(floats.AsSpan(at, Math.Min(999 * info.Channels, floats.Length - at))) is int frames and > 0)
            at += frames * info.Channels;
        Assert.Equal(samples.Length, at);
        // 8388608 is 2 to the power 23, full scale for 24 bits, so the lowest sample gives -1 and
        // the highest just under 1. Exact comparison works because a float holds any 24-bit sample
        // exactly and dividing by a power of two loses nothing.
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i] / 8388608f, floats[i]);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("flip")]
    public void A_damaged_file_is_refused_not_played_as_noise(string damage)
    {
        byte[] bytes = File.ReadAllBytes(AudioFixtures.Flac24);
        // The cut takes the last 100 bytes away; the flip changes a single bit 300 bytes before
        // the end and keeps the length.
        if (damage == "cut")
            bytes = bytes[..^100];
        else
            bytes[bytes.Length - 300] ^= 0x10;
        // Opening stands outside the Throws check: the start of the file is intact, so the error
        // must come from reading.
        using var reader = FlacReader.Open(new MemoryStream(bytes));
        var buffer = new float[4096];
        var e = Assert.Throws<InvalidDataException>(() =>
        {
            // Reads may succeed until the damage is reached. A loop that ended quietly at 0 would
            // fail the test, since nothing was thrown.
            while (reader.Read(buffer) > 0)
            {
            }
        });
        Assert.Contains("damaged", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_is_not_flac_is_refused_when_opened()
    {
        byte[] wav = WavWriter.ToBytes(new float[100], 1, 8000);
        Assert.Throws<InvalidDataException>(() => FlacReader.Open(new MemoryStream(wav)));
    }

    internal static int[] Decode(string path, out FlacInfo info)
    {
        using FlacReader reader = FlacReader.Open(path);
        info = reader.Info;
        var all = new List<int>();
        // Room for 3000 frames. A read may fill less, so only the part it reports is added.
        var block = new int[3000 * reader.Channels];
        while (reader.ReadSamples(block) is int frames and > 0)
            all.AddRange(block.AsSpan(0, frames * reader.Channels));
        return [.. all];
    }

    // Whole-number samples of the given size, interleaved.
    private static int[] Make(Signal signal, int frames, int channels, int bits)
    {
        // The highest sample: 32767 for 16 bits. For 32 bits the shift gives the lowest int, and
        // subtracting 1 wraps round to 2147483647.
        int full = (1 << (bits - 1)) - 1;
        // The seed depends only on the format, 1602 for 16-bit stereo, so a failing case gets the
        // same samples on every run.
        var random = new Random(bits * 100 + channels);
        var samples = new int[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            double t = i / 44100.0;
            for (int c = 0; c < channels; c++)
            {
                // In the last arm channel 0 is a pure tone and channel 1 strays from it by at most
                // 0.001.
                double v = signal switch
                {
                    Signal.Music => 0.3 * Math.Sin(2 * Math.PI * (220 + 40 * c) * t * (1 + t)) + 0.2 * Math.Sin(2 * Math.PI * 331 * t) + 0.05 * (random.NextDouble() - 0.5),
                    Signal.Noise => random.NextDouble() * 2 - 1,
                    Signal.Steps => (i / 3000 % 3) switch { 0 => 0, 1 => 0.5, _ => -0.25 - 0.1 * c },
                    _ => 0.6 * Math.Sin(2 * Math.PI * 440 * t) + 0.002 * c * (random.NextDouble() - 0.5),
                };
                // The clamp keeps the value within the sample size before the cast. At 16 bits,
                // 0.5 becomes 16383.5 and rounds to 16384.
                samples[(i * channels) + c] = (int)Math.Clamp(Math.Round(v * full), -full - 1, full);
            }
        }
        return samples;
    }

    // Raw signed little-endian PCM, as the command-line tools read and write it.
    private static byte[] Pcm(int[] samples, int bits)
    {
        int size = bits / 8;
        var data = new byte[samples.Length * size];
        for (int i = 0; i < samples.Length; i++)
        {
            // Lowest byte first: -2 at 16 bits is written as FE FF.
            for (int b = 0; b < size; b++)
                data[(i * size) + b] = (byte)(samples[i] >> (8 * b));
        }
        return data;
    }

    private static int[] ReadPcm(string path, int bits)
    {
        byte[] bytes = File.ReadAllBytes(path);
        int size = bits / 8;
        var samples = new int[bytes.Length / size];
        for (int i = 0; i < samples.Length; i++)
        {
            int v = 0;
            for (int b = 0; b < size; b++)
                v |= bytes[(i * size) + b] << (8 * b);
            // Restores the sign by moving the sample's top bit to bit 31 and back. FE FF is first
            // read as 65534, and the two shifts by 16 make it -2; at 32 bits they shift by 0.
            samples[i] = v << (32 - bits) >> (32 - bits);
        }
        return samples;
    }

    /// <summary>
    /// Held in a using declaration, so the raw and FLAC files go even when a check fails.
    /// </summary>
    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("beatweight-flac-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
