namespace Beatweight.Audio;

/// <summary>The playing time of an MP3 file, counted frame header by frame header.</summary>
public static class Mp3Length
{
    private static readonly int[] mpeg1Kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] mpeg2Kbps = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] mpeg1Rates = [44100, 48000, 32000];

    /// <summary>Milliseconds of music in the file; 0 when it cannot be read or holds no frame.</summary>
    public static int Milliseconds(string path)
    {
        try
        {
            return Milliseconds(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Milliseconds of music in the bytes of an MP3 file.</summary>
    public static int Milliseconds(ReadOnlySpan<byte> data)
    {
        int at = 0;
        if (data.Length >= 10 && data[0] == 'I' && data[1] == 'D' && data[2] == '3')
            at = 10 + ((data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F)) + ((data[5] & 0x10) != 0 ? 10 : 0);
        double seconds = 0;
        while (at + 4 <= data.Length)
        {
            if (!TryFrame(data[at..], out int length, out int samples, out int rate))
            {
                // Junk between frames (a tag at the end, a damaged stretch): look for the next header.
                at++;
                continue;
            }
            seconds += samples / (double)rate;
            at += length;
        }
        return (int)(seconds * 1000.0);
    }

    private static bool TryFrame(ReadOnlySpan<byte> header, out int length, out int samples, out int rate)
    {
        length = 0;
        samples = 0;
        rate = 1;
        if (header[0] != 0xFF || (header[1] & 0xE0) != 0xE0)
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
        rate = mpeg1Rates[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
        samples = mpeg1 ? 1152 : 576;
        length = (mpeg1 ? 144 : 72) * kbps * 1000 / rate + padding;
        return length > 4;
    }
}
