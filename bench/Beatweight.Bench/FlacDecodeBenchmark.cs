/*
 * Times a full decode of a song that is synthesised and encoded before timing starts. For each
 * parameter value, the setup writes raw PCM into a temp folder, runs the encoder on it and keeps
 * only the encoded file. The benchmark reopens that file on each call and reads it to the end
 * through one reused buffer, so opening and file reads count in the result.
 */
using System.Diagnostics;
using Beatweight.Formats;
using BenchmarkDotNet.Attributes;

namespace Beatweight.Bench;

/// <summary>
/// Our FLAC decoder on a 4-minute stereo song at 44.1 kHz: 16-bit at the encoder's default and its
/// strongest level, and 24-bit. The song is a chord with moving partials, pulses and a little noise,
/// encoded by the `flac` command (apt-get install flac) when the benchmark starts.
/// </summary>
[MemoryDiagnoser]
public class FlacDecodeBenchmark
{
    private const int Rate = 44100;
    private const int Seconds = 240;
    private string folder = null!;
    private readonly float[] block = new float[8192];

    /// <summary>
    /// Setup parses these names: a leading 24 selects 24 bits, anything else 16, and the last
    /// character becomes the encoder level, so 16bit-l8 gives 16 bits and -8.
    /// </summary>
    [Params("16bit-l5", "16bit-l8", "24bit-l5")]
    public string File { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        if (!System.IO.File.Exists("/usr/bin/flac"))
            throw new InvalidOperationException("this benchmark needs the flac command (apt-get install flac) to encode its song");
        folder = Directory.CreateTempSubdirectory("beatweight-flac-bench-").FullName;
        int bits = File.StartsWith("24", StringComparison.Ordinal) ? 24 : 16;
        string raw = Path.Combine(folder, "song.raw");
        WriteSong(raw, bits);
        string level = File[^2..];
        string flac = Path.Combine(folder, File + ".flac");
        // Raw PCM carries no header, so these switches must match the layout WriteSong produces.
        // The wait matters because the input is deleted and the output measured straight after.
        using (Process p = Process.Start("/usr/bin/flac", $"-s -f -{level[1]} --force-raw-format --endian=little --sign=signed --channels=2 --bps={bits} --sample-rate={Rate} -o \"{flac}\" \"{raw}\"")!)
            p.WaitForExit();
        System.IO.File.Delete(raw);
        Console.WriteLine($"// {File}: {Seconds / 60} minutes, {new FileInfo(flac).Length / 1e6:0.0} MB of FLAC");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public long DecodeFourMinutes()
    {
        using FlacReader reader = FlacReader.Open(Path.Combine(folder, File + ".flac"));
        long frames = 0;
        int got;
        while ((got = reader.Read(block)) > 0)
            frames += got;
        return frames;
    }

    private static void WriteSong(string path, int bits)
    {
        // The fixed seed repeats the same noise on every run, so the encoded song stays
        // comparable.
        var random = new Random(5);
        int bytes = bits / 8;
        double full = (1 << (bits - 1)) - 1;
        var data = new byte[Rate * 2 * bytes];
        using FileStream output = System.IO.File.Create(path);
        for (int second = 0; second < Seconds; second++)
        {
            for (int i = 0; i < Rate; i++)
            {
                double t = second + (i / (double)Rate);
                double beat = t * 2 % 1;
                double pulse = Math.Exp(-beat * 12) * Math.Sin(2 * Math.PI * 60 * beat);
                double chord = (0.2 * Math.Sin(2 * Math.PI * 220 * t)) + (0.12 * Math.Sin(2 * Math.PI * 277.2 * t * (1 + (0.001 * Math.Sin(t)))))
                    + (0.1 * Math.Sin(2 * Math.PI * 329.6 * t));
                for (int c = 0; c < 2; c++)
                {
                    double v = (0.5 * pulse) + chord * (c == 0 ? 1 : 0.8) + (0.01 * (random.NextDouble() - 0.5));
                    int s = (int)Math.Round(Math.Clamp(v, -1, 1) * full);
                    // Samples are interleaved, low byte first: at 24 bits, frame 1's right channel
                    // starts at (2 + 1) * 3 = byte 9.
                    int at = ((i * 2) + c) * bytes;
                    for (int b = 0; b < bytes; b++)
                        data[at + b] = (byte)(s >> (8 * b));
                }
            }
            output.Write(data);
        }
    }
}
