using System.Diagnostics;
using System.Globalization;
using Beatweight.Formats;

namespace SoundForge;

/// <summary>
/// Makes the game's effect sounds (six pick-up blips and a glassy chime) and the click track that
/// checks where a decoded MP3's first sample lies. Everything is synthesized, so a run gives the
/// same files every time.
/// </summary>
internal static class Program
{
    private const int Rate = 44100;

    /// <summary>Where the click track's clicks start, in samples of the song (before encoding).</summary>
    private static readonly int[] clickSamples = [22050, 44100, 66150, 88200, 110250];

    public static int Main(string[] args)
    {
        string root = args.Length == 2 && args[0] == "--out" ? args[1] : ".";
        string audio = Path.Combine(root, "assets", "Audio");
        Directory.CreateDirectory(audio);
        // A major pentatonic run, so any two blips in a row sound well together.
        double[] notes = [659.26, 739.99, 830.61, 987.77, 1108.73, 1318.51];
        for (int i = 0; i < notes.Length; i++)
            File.WriteAllBytes(Path.Combine(audio, (i + 1).ToString(CultureInfo.InvariantCulture) + ".wav"), Wav(Blip(notes[i], i)));
        File.WriteAllBytes(Path.Combine(audio, "glass.wav"), Wav(Chime()));

        string track = Path.Combine(Path.GetTempPath(), $"soundforge-track-{Environment.ProcessId}.wav");
        File.WriteAllBytes(track, Wav(CalibrationTrack()));
        try
        {
            Lame(track, Path.Combine(audio, "calibration.mp3"));
        }
        finally
        {
            File.Delete(track);
        }

        string fixtures = Path.Combine(root, "tests", "Beatweight.Tests", "Audio", "Fixtures");
        Directory.CreateDirectory(fixtures);
        string wav = Path.Combine(Path.GetTempPath(), $"soundforge-{Environment.ProcessId}.wav");
        File.WriteAllBytes(wav, Wav(Clicks()));
        try
        {
            Lame(wav, Path.Combine(fixtures, "clicks.mp3"));
        }
        finally
        {
            File.Delete(wav);
        }
        Console.WriteLine("wrote " + audio + " and " + fixtures);
        return 0;
    }

    /// <summary>A short pop: a sine that bends up a little, with a soft attack and a quick fall.</summary>
    private static float[] Blip(double frequency, int index)
    {
        int length = Rate * 14 / 100;
        var samples = new float[length];
        double phase = 0;
        for (int n = 0; n < length; n++)
        {
            double t = (double)n / Rate;
            double bend = 1 + 0.35 * Math.Exp(-t * 60);
            phase += 2 * Math.PI * frequency * bend / Rate;
            double attack = Math.Min(1, t / 0.003);
            double body = Math.Exp(-t * (28 + index * 2));
            double tone = Math.Sin(phase) + 0.25 * Math.Sin(2 * phase) * Math.Exp(-t * 50);
            samples[n] = (float)(0.55 * attack * body * tone);
        }
        return samples;
    }

    /// <summary>A glassy chime: inharmonic partials of a struck bar, each ringing out at its own rate.</summary>
    private static float[] Chime()
    {
        int length = Rate * 9 / 10;
        var samples = new float[length];
        (double Ratio, double Level, double Decay)[] partials =
            [(1.0, 0.5, 5), (2.76, 0.3, 8), (5.40, 0.18, 12), (8.93, 0.1, 18), (13.34, 0.05, 26)];
        const double fundamental = 1760;
        for (int n = 0; n < length; n++)
        {
            double t = (double)n / Rate;
            double attack = Math.Min(1, t / 0.002);
            double sum = 0;
            foreach ((double ratio, double level, double decay) in partials)
                sum += level * Math.Exp(-t * decay) * Math.Sin(2 * Math.PI * fundamental * ratio * t);
            samples[n] = (float)(0.6 * attack * sum);
        }
        return samples;
    }

    /// <summary>
    /// The calibration's click track: 120 beats a minute, the first click one second in, four higher
    /// count-in clicks and then sixteen to tap on, with a second and a half of silence after (the
    /// game's CalibrationTrack holds the same figures).
    /// </summary>
    private static float[] CalibrationTrack()
    {
        const int beatSamples = Rate / 2;
        const int countIn = 4;
        const int beats = 16;
        var samples = new float[Rate + (countIn + beats) * beatSamples + Rate];
        for (int i = 0; i < countIn + beats; i++)
        {
            int start = Rate + i * beatSamples;
            double pitch = i < countIn ? 1760 : 1046.5;
            // A sharp attack on the beat's sample, a woody body and a fall within 60 ms.
            for (int n = 0; n < Rate * 6 / 100; n++)
            {
                double t = (double)n / Rate;
                double body = Math.Sin(2 * Math.PI * pitch * t) + 0.3 * Math.Sin(2 * Math.PI * pitch * 2.01 * t);
                samples[start + n] += (float)(0.6 * Math.Exp(-t * 70) * body);
            }
        }
        return samples;
    }

    /// <summary>Three seconds of silence with a loud short click at each known sample.</summary>
    private static float[] Clicks()
    {
        var samples = new float[Rate * 3];
        foreach (int start in clickSamples)
        {
            for (int n = 0; n < 220; n++)
                samples[start + n] = (float)(0.9 * Math.Sin(2 * Math.PI * 2000 * n / Rate) * Math.Exp(-n / 60.0));
        }
        return samples;
    }

    private static byte[] Wav(float[] mono) => WavWriter.ToBytes(mono, 1, Rate);

    private static void Lame(string wav, string mp3)
    {
        var start = new ProcessStartInfo("lame") { RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "--quiet", "--noreplaygain", "-q", "2", "-b", mp3.EndsWith("calibration.mp3", StringComparison.Ordinal) ? "96" : "64", wav, mp3 })
            start.ArgumentList.Add(arg);
        using Process lame = Process.Start(start) ?? throw new InvalidOperationException("lame did not start");
        string errors = lame.StandardError.ReadToEnd();
        lame.WaitForExit();
        if (lame.ExitCode != 0)
            throw new InvalidOperationException("lame failed: " + errors);
    }
}
