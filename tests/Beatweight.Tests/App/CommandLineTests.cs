/*
 * Checks how CommandLine.Parse turns arguments into LaunchOptions, and which mistakes it refuses
 * with a FormatException. The tests call the parser directly and launch nothing, so names such as
 * a.mp3 or trial are only text and no such file is made. Accepted input is compared field by
 * field. Refused input is checked in two ways: one test wants the option named somewhere in the
 * message, the other compares the whole message.
 */
using Beatweight.App;
using Beatweight.UI;

namespace Beatweight.Tests.App;

public sealed class CommandLineTests
{
    [Fact]
    public void Simulate_takes_frames_step_trace_and_settings()
    {
        LaunchOptions o = CommandLine.Parse(["simulate", "--frames", "3", "--step", "0.1", "--trace", "t.jsonl", "--Ads:FillRate=0.5", "--Game:ShowLog", "false"]);
        Assert.True(o.Simulate);
        Assert.Equal(3, o.Frames);
        Assert.Equal(0.1f, o.Step);
        Assert.Equal("t.jsonl", o.TracePath);
        // A setting may be one argument with an equals sign or two arguments. Both forms are
        // passed on unchanged and in order, not split or joined.
        Assert.Equal(["--Ads:FillRate=0.5", "--Game:ShowLog", "false"], o.SettingArgs);
    }

    [Fact]
    public void The_window_takes_data_and_content_folders_and_repeated_screenshots()
    {
        LaunchOptions o = CommandLine.Parse(["--data-dir", "d", "--content-dir", "c", "--screenshot", "10:a.png", "--screenshot", "20:shots/b:c.png", "--frames", "30"]);
        Assert.False(o.Simulate);
        Assert.Equal("d", o.DataDir);
        Assert.Equal("c", o.ContentDir);
        // Only the first colon separates the frame from the path, so 20:shots/b:c.png keeps the
        // colon in its file name.
        Assert.Equal([(10, "a.png"), (20, "shots/b:c.png")], o.Screenshots);
    }

    /// <summary>
    /// The faulty option has to come first in each row, because the check looks for args[0] in the
    /// message. That's why --song follows the practice options. The step 1e-50 is above zero as
    /// written but becomes 0 as a float. Enum parsing in .NET would by itself take numbers, signs,
    /// comma lists and surrounding spaces, so the panel rows hold the parser to a single plain
    /// name.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--step", "-1")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--screenshot", "0:a.png")]
    [InlineData("--step", "0")]
    [InlineData("--step", "NaN")]
    [InlineData("--step", "-NaN")]
    [InlineData("--step", "Infinity")]
    [InlineData("--step", "1e7")]
    [InlineData("--step", "1.0001")]
    [InlineData("--step", "1e-50")]
    [InlineData("--open-panel", "SettingPanel,TipPanel")]
    [InlineData("--open-panel", "+4")]
    [InlineData("--open-panel", "4")]
    [InlineData("--open-panel", " TipPanel")]
    [InlineData("--open-panel", "None")]
    [InlineData("--open-panel", "")]
    [InlineData("--bogus")]
    [InlineData("play")]
    [InlineData("--practice-speed", "0.6", "--song", "1001")]
    [InlineData("--practice-speed", "2", "--song", "1001")]
    [InlineData("--practice-from", "section:0", "--song", "1001")]
    [InlineData("--practice-from", "-3", "--song", "1001")]
    [InlineData("--practice-from", "60")]
    public void Mistakes_are_refused_with_a_message_naming_the_option(params string[] args)
    {
        // Assert.Throws wants exactly this type; a derived exception would fail the test.
        FormatException e = Assert.Throws<FormatException>(() => CommandLine.Parse(args));
        Assert.Contains(args[0], e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A row sets either the seconds or the section, and the null checks that the other stays
    /// unset. Zero seconds is a valid start, distinct from none given.
    /// </summary>
    [Theory]
    [InlineData("60", 60f, null, 1f)]
    [InlineData("section:3", null, 3, 1f)]
    [InlineData("0", 0f, null, 0.5f)]
    public void Practice_is_asked_by_seconds_or_by_section_number_with_a_speed(string from, float? seconds, int? section, float speed)
    {
        // The invariant culture writes 0.5 with a point on any machine; a culture with decimal
        // commas would hand the parser 0,5.
        LaunchOptions o = CommandLine.Parse(["simulate", "--song", "1007", "--practice-from", from,
            "--practice-speed", speed.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.True(o.Practise);
        Assert.Equal(seconds, o.PracticeFrom);
        Assert.Equal(section, o.PracticeSection);
        Assert.Equal(speed, o.PracticeSpeed);
    }

    /// <summary>
    /// Together with the refused 0 and 1.0001 this fixes the range: one second is included, zero is
    /// not. Exponents are accepted.
    /// </summary>
    [Theory]
    [InlineData("1", 1f)]
    [InlineData("0.5", 0.5f)]
    [InlineData("1e-3", 0.001f)]
    public void A_step_above_0_and_at_most_a_second_is_taken(string text, float step) =>
        Assert.Equal(step, CommandLine.Parse(["simulate", "--step", text]).Step);

    [Theory]
    [InlineData("SettingPanel", PanelType.SettingPanel)]
    [InlineData("tippanel", PanelType.TipPanel)]
    [InlineData("GAMEPANEL", PanelType.GamePanel)]
    public void A_screen_is_named_in_any_case(string text, PanelType panel) =>
        Assert.Equal(panel, CommandLine.Parse(["--open-panel", text]).OpenPanel);

    /// <summary>
    /// The rows set the precedence: --config-dir wins over --data-dir, and a null folder stands for
    /// the user's default path.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--data-dir", "trial" }, "trial")]
    [InlineData(new[] { "simulate", "--data-dir", "trial", "--config-dir", "conf" }, "conf")]
    [InlineData(new[] { "--config-dir", "conf" }, "conf")]
    public void The_settings_file_lives_in_the_config_folder_else_the_data_folder_else_the_users(string[] args, string? folder)
    {
        string expected = folder is null ? Beatweight.Core.UserSettingsFile.DefaultPath() : Path.Combine(folder, "settings.json");
        Assert.Equal(expected, CommandLine.Parse(args).SettingsFile);
    }

    /// <summary>
    /// The empty row is the call without a command, which opens the window.
    /// </summary>
    [Theory]
    [InlineData("simulate")]
    [InlineData("clock-probe")]
    [InlineData("import", "a.mp3")]
    [InlineData("beats", "a.mp3")]
    [InlineData("chart", "a.mp3")]
    [InlineData]
    public void Every_command_takes_the_data_folder_and_settings(params string[] command)
    {
        // The command and its file come first, then the shared options, so each row proves that
        // its command accepts the same tail.
        LaunchOptions o = CommandLine.Parse([.. command, "--data-dir", "d", "--config-dir", "c", "--content-dir", "p", "--Game:ShowLog=false", "--Audio:Device", "silent"]);
        Assert.Equal(("d", "c", "p"), (o.DataDir, o.ConfigDir, o.ContentDir));
        Assert.Equal(["--Game:ShowLog=false", "--Audio:Device", "silent"], o.SettingArgs);
    }

    /// <summary>
    /// The expected message comes first and the remaining strings are the arguments. An option that
    /// exists but belongs to another command gets a different message from one that is unknown, and
    /// simulate, which takes no files, reports a.mp3 as an unknown argument.
    /// </summary>
    [Theory]
    [InlineData("--frames is not an option of clock-probe", "clock-probe", "--frames", "10")]
    [InlineData("--song is not an option of import", "import", "a.mp3", "--song", "1001")]
    [InlineData("--out is not an option of import", "import", "a.mp3", "--out", "d")]
    [InlineData("--difficulty is not an option of beats", "beats", "a.mp3", "--difficulty", "easy")]
    [InlineData("--difficulty wants easy, normal or hard, not brutal", "chart", "a.mp3", "--difficulty", "brutal")]
    [InlineData("chart wants one audio file, not 2", "chart", "a.mp3", "b.mp3")]
    [InlineData("import wants at least one audio file", "import")]
    [InlineData("unknown argument: a.mp3", "simulate", "a.mp3")]
    [InlineData("unknown argument: --bogus", "beats", "a.mp3", "--bogus")]
    [InlineData("--data-dir needs a value", "clock-probe", "--data-dir")]
    [InlineData("--data-dir wants a folder, not an empty name", "--data-dir", "")]
    public void A_mistake_in_any_command_is_named_in_one_message(string message, params string[] args) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => CommandLine.Parse(args)).Message);

    [Fact]
    public void Song_commands_keep_their_files_and_options_in_order()
    {
        // The file stands between two options and has a space in its name, yet comes out whole.
        // HARD is stored in lower case.
        LaunchOptions o = CommandLine.Parse(["chart", "--difficulty", "HARD", "song one.mp3", "--out", "maps"]);
        Assert.Equal((LaunchCommand.Chart, "hard", "maps"), (o.Command, o.Difficulty, o.OutDir));
        Assert.Equal(["song one.mp3"], o.Files);
        Assert.Equal(["a.ogg", "b.wav"], CommandLine.Parse(["import", "a.ogg", "b.wav"]).Files);
    }
}
