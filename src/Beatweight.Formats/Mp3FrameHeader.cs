namespace Beatweight.Formats;

/// <summary>One MPEG audio frame header: the only reader of them.</summary>
/// <param name="Version">3 = MPEG-1, 2 = MPEG-2, 0 = MPEG-2.5.</param>
/// <param name="Layer">1, 2 or 3.</param>
/// <param name="SampleRate">Samples a second.</param>
/// <param name="Channels">1 or 2.</param>
/// <param name="SamplesPerFrame">Samples of one channel in the frame.</param>
/// <param name="Length">Bytes of the whole frame, header included.</param>
internal readonly record struct Mp3FrameHeader(int Version, int Layer, int SampleRate, int Channels, int SamplesPerFrame, int Length)
{
    private static readonly int[] bitRatesV1L3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] bitRatesV1L2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    private static readonly int[] bitRatesV1L1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
    private static readonly int[] bitRatesV2L1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
    private static readonly int[] bitRatesV2L23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] sampleRatesV1 = [44100, 48000, 32000];

    /// <summary>Reads the header at the start of <paramref name="b"/>; false when it is none.</summary>
    public static bool TryRead(ReadOnlySpan<byte> b, out Mp3FrameHeader header)
    {
        header = default;
        if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0)
            return false;
        int version = (b[1] >> 3) & 3;
        int layerBits = (b[1] >> 1) & 3;
        int bitRateIndex = b[2] >> 4;
        int rateIndex = (b[2] >> 2) & 3;
        if (version == 1 || layerBits == 0 || bitRateIndex is 0 or 15 || rateIndex == 3)
            return false;
        int layer = 4 - layerBits;
        int sampleRate = sampleRatesV1[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        int kbps = version == 3
            ? layer switch { 1 => bitRatesV1L1[bitRateIndex], 2 => bitRatesV1L2[bitRateIndex], _ => bitRatesV1L3[bitRateIndex] }
            : layer == 1 ? bitRatesV2L1[bitRateIndex] : bitRatesV2L23[bitRateIndex];
        int pad = (b[2] >> 1) & 1;
        int samples = layer == 1 ? 384 : layer == 2 || version == 3 ? 1152 : 576;
        int length = layer == 1
            ? (12 * kbps * 1000 / sampleRate + pad) * 4
            : samples / 8 * kbps * 1000 / sampleRate + pad;
        if (length < 4)
            return false;
        header = new Mp3FrameHeader(version, layer, sampleRate, ((b[3] >> 6) & 3) == 3 ? 1 : 2, samples, length);
        return true;
    }
}
