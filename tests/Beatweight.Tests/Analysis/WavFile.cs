using System.Buffers.Binary;

namespace Beatweight.Tests.Analysis;

/// <summary>Mono 16-bit WAV files for the tests that go through the file decoder, some with a header that lies.</summary>
public static class WavFile
{
    public static void Write(string path, float[] samples, int rate, int? claimedDataBytes = null)
    {
        byte[] wav = WavWriter.ToBytes(samples, 1, rate);
        if (claimedDataBytes is int claimed)
            BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), claimed);
        File.WriteAllBytes(path, wav);
    }
}
