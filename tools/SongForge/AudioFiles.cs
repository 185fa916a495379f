using System.Diagnostics;

namespace SongForge;

/// <summary>Writes 16-bit stereo WAV data and has the system's MP3 encoder turn it into the shipped files.</summary>
internal static class AudioFiles
{
    public const int Rate = 44100;

    public static byte[] Wav(float[] left, float[] right, int from, int count)
    {
        using var stream = new MemoryStream(44 + count * 4);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + count * 4);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(Rate);
        w.Write(Rate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(count * 4);
        for (int i = from; i < from + count; i++)
        {
            w.Write(ToPcm(left[i]));
            w.Write(ToPcm(right[i]));
        }
        w.Flush();
        return stream.ToArray();
    }

    private static short ToPcm(float x) => (short)Math.Clamp(Math.Round(x * 32767.0), -32768, 32767);

    /// <summary>
    /// Encodes at a constant bit rate and without tags: every decoder reads the length of such a file the
    /// same way, and none trips over a tag block.
    /// </summary>
    public static void Mp3(byte[] wav, string path, int kbps)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = Path.Combine(Path.GetTempPath(), $"songforge-{Environment.ProcessId}-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(temp, wav);
        try
        {
            var start = new ProcessStartInfo("lame")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (string arg in new[]
            {
                "--quiet", "--noreplaygain", "-q", "2", "-b", kbps.ToString(System.Globalization.CultureInfo.InvariantCulture), temp, path,
            })
            {
                start.ArgumentList.Add(arg);
            }
            using Process lame = Process.Start(start) ?? throw new InvalidOperationException("lame did not start");
            string errors = lame.StandardError.ReadToEnd();
            lame.WaitForExit();
            if (lame.ExitCode != 0)
                throw new InvalidOperationException($"lame failed for {path}: {errors}");
        }
        finally
        {
            File.Delete(temp);
        }
    }
}
