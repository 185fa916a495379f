/*
 * Runs the game's entry point inside the test process and checks its exit status and both output
 * streams. The help test doesn't hold its own list of options: it searches the repository's source
 * with two generated patterns and expects every match in the help text. An option or setting added
 * without help therefore fails here, and the test needs the source tree under RepoPaths.Root.
 */
using System.Text.RegularExpressions;
using Beatweight.App;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.App;

/// <summary>The command line as a desktop player meets it: --help, --version, and mistakes that end with status 2.</summary>
public sealed partial class CommandHelpTests : EngineTest
{
    private static (int Code, string Out, string Err) Run(params string[] args) => ConsoleCapture.RunBoth(() => GameApp.Run(args));

    [Theory]
    [InlineData("--bogus")]
    [InlineData("simulate", "--frames", "0")]
    [InlineData("--step", "fast")]
    [InlineData("--open-panel", "Nowhere")]
    [InlineData("--frames")]
    public void A_mistake_says_what_is_wrong_then_the_usage_line_and_ends_with_status_2(params string[] args)
    {
        (int code, string output, string err) = Run(args);

        Assert.Equal(2, code);
        Assert.Empty(output);
        string[] lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Blank lines are dropped and carriage returns trimmed, so the three lines are the
        // message, the usage and the pointer to --help.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("beatweight: ", lines[0], StringComparison.Ordinal);
        // After simulate the faulty option is the second argument; in the other cases it comes
        // first.
        Assert.Contains(args[0] == "simulate" ? args[1] : args[0], lines[0], StringComparison.Ordinal);
        Assert.StartsWith("usage: beatweight", lines[1], StringComparison.Ordinal);
        Assert.Contains("--help", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option_the_parser_takes_and_every_setting_the_game_reads()
    {
        (int code, string output, _) = Run("--help");
        Assert.Equal(0, code);

        // Every option named in the parsers' cases.
        string parsers = File.ReadAllText(Path.Combine(RepoPaths.Root, "src", "Beatweight", "app", "CommandLine.cs"))
            + File.ReadAllText(Path.Combine(RepoPaths.Root, "src", "Beatweight", "app", "ClockProbeCommand.cs"));
        string[] options = [.. OptionCase().Matches(parsers).Select(m => m.Groups[1].Value).Distinct()];
        // Assert.All passes on an empty list, so this known option shows that the pattern still
        // finds something.
        Assert.Contains("--version", options);
        Assert.All(options, o => Assert.Contains(o, output, StringComparison.Ordinal));

        // Every "Section:Key" the game's code reads.
        string[] keys = [.. Directory.EnumerateFiles(Path.Combine(RepoPaths.Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .SelectMany(f => SettingKey().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Where(k => k != "Section:Key")
            .Distinct()];
        // Guards against an empty list in the same way. Files under obj are left out, and so is
        // the placeholder Section:Key.
        Assert.Contains("Audio:OffsetMs", keys);
        Assert.All(keys, k => Assert.Contains(k, output, StringComparison.Ordinal));
        foreach (string group in new[] { "options of every command:", "options of the window and simulate:", "settings", "game", "window", "sound", "keys:" })
            Assert.Contains(group, output, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_programs_name_and_version()
    {
        (int code, string output, string err) = Run("--version");

        Assert.Equal(0, code);
        Assert.Empty(err);
        // The version is written into the pattern and must change with the program's. A build may
        // append a plus sign and a hexadecimal suffix.
        Assert.Matches(@"^beatweight 0\.9\.0(\+[0-9a-f]+)?\n$", output.Replace("\r", "", StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes options out of switch cases: case "-h" or "--help": would yield both. A space or colon
    /// must follow the closing quote.
    /// </summary>
    [GeneratedRegex("""(?:case|or) "(--?[a-z][-a-z]*)"(?=[ :])""")]
    private static partial Regex OptionCase();

    /// <summary>
    /// The four quotes only delimit the raw string, so the pattern itself has none and matches such
    /// a pair anywhere in the source, comments included.
    /// </summary>
    [GeneratedRegex(""""([A-Z][A-Za-z]+:[A-Z][A-Za-z]+)"""")]
    private static partial Regex SettingKey();
}
