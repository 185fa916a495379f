namespace Beatweight.Net;

/// <summary>
/// Tells an MP3 file from anything else a server might send (an error page, a cut-off answer): an
/// optional ID3v2 tag, then an MPEG layer III frame header, and a second one right after the first
/// frame where the body is long enough to hold it.
/// </summary>
internal static class Mp3Sniff
{
    private static readonly int[] mpeg1Kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] mpeg2Kbps = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] mpeg1Rates = [44100, 48000, 32000];

    public static bool LooksLikeMp3(ReadOnlySpan<byte> data)
    {
        int at = 0;
        if (data.Length >= 10 && data[0] == 'I' && data[1] == 'D' && data[2] == '3')
        {
            // The tag's size is four 7-bit bytes; a set high bit means this is no tag.
            if (((data[6] | data[7] | data[8] | data[9]) & 0x80) != 0)
                return false;
            int size = (data[6] << 21) | (data[7] << 14) | (data[8] << 7) | data[9];
            bool footer = (data[5] & 0x10) != 0;
            at = 10 + size + (footer ? 10 : 0);
            if (at >= data.Length)
                return false;
        }
        if (!TryFrameLength(data[at..], out int length))
            return false;
        int next = at + length;
        return next + 4 > data.Length || TryFrameLength(data[next..], out _);
    }

    private static bool TryFrameLength(ReadOnlySpan<byte> header, out int length)
    {
        length = 0;
        if (header.Length < 4 || header[0] != 0xFF || (header[1] & 0xE0) != 0xE0)
            return false;
        int version = (header[1] >> 3) & 3;   // 0: MPEG 2.5, 1: reserved, 2: MPEG 2, 3: MPEG 1
        int layer = (header[1] >> 1) & 3;     // 1: layer III
        int bitrateIndex = header[2] >> 4;
        int rateIndex = (header[2] >> 2) & 3;
        int padding = (header[2] >> 1) & 1;
        if (version == 1 || layer != 1 || bitrateIndex is 0 or 15 || rateIndex == 3)
            return false;
        bool mpeg1 = version == 3;
        int kbps = (mpeg1 ? mpeg1Kbps : mpeg2Kbps)[bitrateIndex];
        int rate = mpeg1Rates[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
        length = (mpeg1 ? 144 : 72) * kbps * 1000 / rate + padding;
        return length > 4;
    }
}
