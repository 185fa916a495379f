using System.Diagnostics;
using Beatweight.Formats;

namespace SongForge;

/// <summary>Makes 16-bit stereo WAV data and has the system's MP3 encoder turn it into the shipped files.</summary>
internal static class AudioFiles
{
    public const int Rate = 44100;

    public static byte[] Wav(float[] left, float[] right, int from, int count)
    {
        var interleaved = new float[count * 2];
        for (int i = 0; i < count; i++)
        {
            interleaved[2 * i] = left[from + i];
            interleaved[(2 * i) + 1] = right[from + i];
        }
        return WavWriter.ToBytes(interleaved, 2, Rate);
    }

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
