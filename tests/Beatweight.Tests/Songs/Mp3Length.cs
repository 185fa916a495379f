namespace Beatweight.Tests.Songs;

/// <summary>The playing time of an MPEG-1 Layer III file, from its frame headers.</summary>
public static class Mp3Length
{
    private static readonly int[] Kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Rates = [44100, 48000, 32000];

    public static double Seconds(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        int at = 0;
        if (data.Length > 10 && data[0] == 'I' && data[1] == 'D' && data[2] == '3')
            at = 10 + (data[6] << 21 | data[7] << 14 | data[8] << 7 | data[9]);
        int frames = 0;
        int rate = 44100;
        while (at + 4 <= data.Length)
        {
            bool sync = data[at] == 0xFF && (data[at + 1] & 0xFE) == 0xFA;
            int kbpsIndex = data[at + 2] >> 4;
            int rateIndex = (data[at + 2] >> 2) & 3;
            if (!sync || kbpsIndex is 0 or 15 || rateIndex == 3)
                break;
            rate = Rates[rateIndex];
            at += 144000 * Kbps[kbpsIndex] / rate + ((data[at + 2] >> 1) & 1);
            frames++;
        }

        // The encoder's first frame is an information frame, not music.
        return Math.Max(0, frames - 1) * 1152.0 / rate;
    }
}
