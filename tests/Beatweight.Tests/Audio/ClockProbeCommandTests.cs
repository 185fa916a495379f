/*
 * Checks how the clock-probe command line becomes options, and how a mistake in it is reported.
 * Most tests only parse; the last runs the whole app, because whether a song has music is found
 * out after parsing.
 */
using Beatweight.App;

namespace Beatweight.Tests.Audio;

public sealed class ClockProbeCommandTests : Beatweight.Tests.Support.EngineTest
{
    [Fact]
    public void The_probe_reads_its_song_length_pause_and_settings()
    {
        LaunchOptions options = CommandLine.Parse(["clock-probe", "--song", "1002", "--seconds", "180", "--pause-at", "60", "--pause-for", "3", "--Audio:OutputLatencyMs=20"]);

        ClockProbeCommand probe = options.ClockProbe!;
        Assert.Equal(1002, probe.Song);
        Assert.Equal(180, probe.Seconds);
        Assert.Equal(60, probe.PauseAt);
        Assert.Equal(3, probe.PauseFor);
        // A setting written as one --Section:Key=value word is kept whole and apart from the
        // probe's own options.
        Assert.Equal(["--Audio:OutputLatencyMs=20"], options.SettingArgs);
    }

    [Fact]
    public void The_probe_defaults_to_song_1001_for_30_seconds_without_a_pause()
    {
        ClockProbeCommand probe = CommandLine.Parse(["clock-probe"]).ClockProbe!;

        Assert.Equal((1001, 30.0, (double?)null), (probe.Song, probe.Seconds, probe.PauseAt));
    }

    /// <summary>
    /// The bare command parses, so each failure here comes from the one pair added: a fractional or
    /// negative song, zero or unreadable seconds, a pause that is not a number, or an option the
    /// probe does not take.
    /// </summary>
    [Theory]
    [InlineData("--song", "10.5")]
    [InlineData("--song", "-3")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "forever")]
    [InlineData("--pause-at", "NaN")]
    [InlineData("--frames", "10")]
    public void A_wrong_probe_argument_is_a_mistake(string name, string value)
    {
        Assert.Throws<FormatException>(() => CommandLine.Parse(["clock-probe", name, value]));
    }

    [Fact]
    public void Clock_probe_is_a_command_only_in_first_place()
    {
        Assert.Throws<FormatException>(() => CommandLine.Parse(["--fps", "clock-probe"]));
    }

    [Fact]
    public void A_song_without_packaged_music_is_a_mistake_said_as_every_other()
    {
        (int code, string errors) = Beatweight.Tests.Support.ConsoleCapture.Run(() =>
            GameApp.Run(["clock-probe", "--song", "99999", "--data-dir", DataDir, "--content-dir", Beatweight.Tests.Support.RepoPaths.Assets]));

        // Exit code 2 goes with the message and the usage text; line endings are made alike first,
        // so the check holds on every platform.
        Assert.Equal(2, code);
        Assert.Contains("beatweight: --song 99999 has no packaged music to probe\nusage: beatweight", errors.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }
}
