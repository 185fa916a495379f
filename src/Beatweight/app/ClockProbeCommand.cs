using System.Globalization;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.App;

/// <summary>
/// <c>beatweight clock-probe [--song ID] [--seconds S] [--pause-at S --pause-for S]</c>: plays a
/// packaged song on the sound device and prints the music clock's figures as one JSON object. The
/// command line fills it in (<see cref="CommandLine"/>).
/// </summary>
public sealed class ClockProbeCommand
{
    public int Song { get; set; } = 1001;

    public double Seconds { get; set; } = 30;

    public double? PauseAt { get; set; }

    public double PauseFor { get; set; } = 2;

    /// <summary>Plays and prints; 1 when no sound device opens or the song does not play, 2 when the song has no packaged music.</summary>
    public int Run()
    {
        string path = Path.Combine(Storage.StreamingAssetsPath, "mp3", Song.ToString(CultureInfo.InvariantCulture) + ".mp3");
        // A song without packaged music is a mistake of the command line, as an unknown --song is for the game.
        if (!File.Exists(path))
            return CommandLine.ReportMistake(Console.Error, "--song " + Song.ToString(CultureInfo.InvariantCulture) + " has no packaged music to probe");
        AudioOptions options = GameSettings.Audio();
        ClockProbeReport? report = ClockProbe.Run(path, options, Seconds, PauseAt, PauseFor, GameSettings.Stall());
        if (report is null)
        {
            Console.Error.WriteLine("beatweight: clock-probe: no sound device opened, or " + path + " does not play");
            return 1;
        }
        Console.WriteLine(ClockProbe.ToJson(report));
        return 0;
    }
}
