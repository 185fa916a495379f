using System.Diagnostics;

namespace Beatweight.Tests.Formats;

/// <summary>FLAC files made on the spot by the `flac` command, where it is installed (CI installs it).</summary>
public static class FlacEncoding
{
    public const string NotInstalled = "the flac command is not installed (apt-get install flac)";

    public static bool Installed { get; } = File.Exists("/usr/bin/flac");

    /// <summary>Runs the command; fails the test with its message when it fails.</summary>
    public static void Run(string args)
    {
        using var process = Process.Start(new ProcessStartInfo("/usr/bin/flac", args) { RedirectStandardError = true, UseShellExecute = false })!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "flac " + args + ": " + error);
    }

    /// <summary>Encodes a WAV file to <paramref name="flac"/> at the default level and returns its path.</summary>
    public static string Encode(string wav, string flac)
    {
        Run($"-s -f -o \"{flac}\" \"{wav}\"");
        return flac;
    }

    /// <summary>Encodes interleaved samples in [-1, 1] at <paramref name="bits"/> (8, 16 or 24) to <paramref name="flac"/>.</summary>
    public static string Encode(ReadOnlySpan<float> interleaved, int channels, int rate, int bits, string flac)
    {
        int size = bits / 8;
        int full = (1 << (bits - 1)) - 1;
        var raw = new byte[interleaved.Length * size];
        for (int i = 0; i < interleaved.Length; i++)
        {
            int v = (int)Math.Round(Math.Clamp(interleaved[i], -1f, 1f) * full);
            for (int b = 0; b < size; b++)
                raw[(i * size) + b] = (byte)(v >> (8 * b));
        }
        string rawPath = flac + ".raw";
        File.WriteAllBytes(rawPath, raw);
        Run($"-s -f --force-raw-format --endian=little --sign=signed --channels={channels} --bps={bits} --sample-rate={rate} -o \"{flac}\" \"{rawPath}\"");
        File.Delete(rawPath);
        return flac;
    }

    /// <summary>All of a file's samples, interleaved, by the decoder of its kind.</summary>
    public static float[] Samples(string path, out int channels, out int rate)
    {
        using AudioReader reader = AudioDecoders.Managed.Open(path, AudioFileInfo.KindOf(path));
        channels = reader.Channels;
        rate = reader.SampleRate;
        var all = new List<float>();
        var block = new float[8192 * channels];
        int n;
        while ((n = reader.Read(block)) > 0)
            all.AddRange(block.AsSpan(0, n * channels));
        return [.. all];
    }
}
