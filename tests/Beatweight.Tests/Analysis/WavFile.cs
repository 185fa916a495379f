/*
 * Writes a 44-byte header and then the samples, so that music made in memory can be read back as a
 * file.
 */
namespace Beatweight.Tests.Analysis;

/// <summary>Writes mono 16-bit WAV files for the tests that go through the file decoder.</summary>
public static class WavFile
{
    public static void Write(string path, float[] samples, int rate, int? claimedDataBytes = null)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // Counts what follows this field: 36 more header bytes and the data.
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        // A claimed size changes this field alone, giving a header that disagrees with the samples
        // actually written.
        w.Write(claimedDataBytes ?? bytes);
        // Samples beyond full scale are clamped, not wrapped: 1.5 becomes 32767.
        foreach (float x in samples)
            w.Write((short)Math.Clamp(Math.Round(x * 32767.0), -32768, 32767));
    }
}
