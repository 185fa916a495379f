using System.Globalization;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.App;

/// <summary>
/// <c>beatweight clock-probe [--song ID] [--seconds S] [--pause-at S --pause-for S]</c>: plays a
/// packaged song on the sound device and prints the music clock's figures as one JSON object.
/// </summary>
public sealed class ClockProbeCommand
{
    public const string Usage = """
          beatweight clock-probe      play a song on the sound device and print the music clock's
                                      figures as JSON: --song ID (1001), --seconds S (30),
                                      --pause-at S --pause-for S (a pause in the middle)
        """;

    public int Song { get; private set; } = 1001;

    public double Seconds { get; private set; } = 30;

    public double? PauseAt { get; private set; }

    public double PauseFor { get; private set; } = 2;

    /// <summary>Reads the probe's arguments after "clock-probe"; settings (--Section:Key=value) go to <paramref name="settings"/>.</summary>
    public static ClockProbeCommand Parse(IReadOnlyList<string> args, List<string> settings)
    {
        var probe = new ClockProbeCommand();
        for (int i = 1; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--song":
                    probe.Song = (int)Number(arg, Next(args, ref i), whole: true);
                    break;
                case "--seconds":
                    probe.Seconds = Number(arg, Next(args, ref i), whole: false);
                    break;
                case "--pause-at":
                    probe.PauseAt = Number(arg, Next(args, ref i), whole: false);
                    break;
                case "--pause-for":
                    probe.PauseFor = Number(arg, Next(args, ref i), whole: false);
                    break;
                default:
                    if (!arg.StartsWith("--", StringComparison.Ordinal) || !arg.Contains(':', StringComparison.Ordinal))
                        throw new FormatException("clock-probe: unknown argument: " + arg);
                    settings.Add(arg);
                    if (!arg.Contains('=', StringComparison.Ordinal) && i + 1 < args.Count)
                        settings.Add(args[++i]);
                    break;
            }
        }
        return probe;
    }

    /// <summary>Plays and prints; 1 when no sound device opens or the song does not play.</summary>
    public int Run()
    {
        string path = Path.Combine(Storage.StreamingAssetsPath, "mp3", Song.ToString(CultureInfo.InvariantCulture) + ".mp3");
        if (!File.Exists(path))
        {
            Console.Error.WriteLine("beatweight: clock-probe: no packaged music for song " + Song);
            return 1;
        }
        AudioOptions options = GameSettings.Audio();
        ClockProbeReport? report = ClockProbe.Run(path, options, Seconds, PauseAt, PauseFor);
        if (report is null)
        {
            Console.Error.WriteLine("beatweight: clock-probe: no sound device opened, or " + path + " does not play");
            return 1;
        }
        Console.WriteLine(ClockProbe.ToJson(report));
        return 0;
    }

    private static string Next(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
            throw new FormatException(args[i] + " needs a value");
        return args[++i];
    }

    private static double Number(string name, string text, bool whole)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || value <= 0
            || !double.IsFinite(value) || (whole && (value != Math.Floor(value) || value > int.MaxValue)))
            throw new FormatException(name + " wants a positive " + (whole ? "whole number" : "number") + ", not " + text);
        return value;
    }
}
