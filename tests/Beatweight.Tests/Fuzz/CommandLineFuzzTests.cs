/*
 * Generates command lines from valid options, hostile text, setting keys and path tokens, and
 * checks how they are refused or run. The first test only parses them and looks at the message of
 * a refusal. The second replaces the path tokens with paths in a folder made for the case, runs
 * the game through StartFuzz.Game, and judges the exit code and the error output. Both draw from
 * the same commandLine generator but use different streams.
 */
using Beatweight.App;
using Beatweight.Tests.Support;
using CsCheck;

namespace Beatweight.Tests.Fuzz;

/// <summary>Random command lines: the parser names what it refuses, and whatever it takes runs without crash or hang.</summary>
[StartsEarly]
public sealed class CommandLineFuzzTests : EngineTest
{
    /// <summary>
    /// These are paired with hostile text, or given with no value of their own, so that the next
    /// word or the end of the line follows.
    /// </summary>
    private static readonly string[] valueOptions = ["--frames", "--step", "--open-panel", "--click", "--show-ad", "--view-course", "--at", "--screenshot"];
    private static readonly string[] flags = ["simulate", "--fps", "--frame-stats", "-h", "--help", "--bogus", "play", "--", "-"];

    // Paths stand in as tokens, made real inside the case's own folder: a case never writes elsewhere.
    private static readonly string[] pathTokens = ["(file)", "(folder)", "(under-file)", "(deep)/ünï/😀.jsonl", "(missing)/x", ""];

    /// <summary>
    /// Real-looking keys stand beside malformed ones such as ":" and "A:", an unknown section and
    /// one key in lower case.
    /// </summary>
    internal static readonly string[] SettingKeys =
    [
        "Game:ShowLog", "Game:ShowFps", "Game:Seed", "Log:Console", "Ads:FillRate", "Ads:LoadLatencySeconds", "Ads:VideoSeconds",
        "Ads:Seed", "Ads:SdkKey", "Analytics:Enabled", "Analytics:ReadyDelayMs", "Analytics:ReadyAfterFrames", "Debug:ShowAd",
        "Debug:TipProgress", "Debug:HideRunner", "Nope:Nothing", ":", "A:", ":B", "Game:", "game:showlog",
    ];

    // Values each option takes, so that many cases get past the parser and into the game.
    private static readonly Gen<string[]> goodOption = Gen.OneOf<string[]>(
        ["--frames", "1"], ["--frames", "9"], ["--step", "0.016"], ["--step", "1"], ["--step", "1e-6"],
        ["--open-panel", "SettingPanel"], ["--open-panel", "TipPanel"], ["--open-panel", "SongPanel"], ["--open-panel", "GamePanel"],
        ["--open-panel", "DiedPanel"], ["--open-panel", "CelebratePanel"], ["--click", "1:360,780"], ["--click", "2:-1e30,1e30"],
        ["--show-ad", "banner"], ["--show-ad", "interstitial"], ["--show-ad", "rewarded"], ["--view-course", "1001"], ["--view-course", "1007"],
        ["--view-course", "0"], ["--view-course", "2147483647"], ["--at", "0"], ["--at", "59.9"], ["--at", "3e38"], ["--fps"], ["--frame-stats"]);

    /// <summary>
    /// The weights add up to 15, so a valid option comes up in 4 of 15 words on average. Settings
    /// appear both as --key=value and as two separate arguments.
    /// </summary>
    private static readonly Gen<string[]> word = Gen.Frequency(
        (4, goodOption),
        (4, Gen.Select(Gen.OneOf<string>(valueOptions), StartFuzz.HostileText, static (o, v) => new[] { o, v })),
        (2, Gen.Select(Gen.OneOf<string>(SettingKeys), StartFuzz.HostileText, static (k, v) => new[] { "--" + k + "=" + v })),
        (1, Gen.Select(Gen.OneOf<string>(SettingKeys), StartFuzz.HostileText, static (k, v) => new[] { "--" + k, v })),
        (1, Gen.OneOf<string>(pathTokens).Select(static p => new[] { "--trace", p })),
        (1, Gen.OneOf<string>(flags).Select(static f => new[] { f })),
        (1, Gen.OneOf<string>(valueOptions).Select(static o => new[] { o })),
        (1, StartFuzz.HostileText.Select(static t => new[] { t })));

    /// <summary>
    /// One to six words are flattened into one list. A word is one or two arguments, so a line has
    /// at most twelve.
    /// </summary>
    private static readonly Gen<string[]> commandLine = word.Array[1, 6].Select(static words => words.SelectMany(static w => w).ToArray());

    [Fact]
    public void Every_refused_command_line_names_the_argument_it_refuses()
    {
        StartFuzz.Run(commandLine, StartFuzz.Count(3000), stream: 1, static args =>
        {
            // Only FormatException is caught, so another exception from the parser fails the case.
            // A line that parses passes with no further check.
            try
            {
                CommandLine.Parse(args);
            }
            catch (FormatException e)
            {
                // Two forms are accepted: a message that begins with the argument and a space, or
                // exactly "unknown argument: " and the argument. Empty arguments are left out of
                // the first form, where they would match a message that merely begins with a
                // space.
                Assert.True(
                    args.Any(a => a.Length > 0 && e.Message.StartsWith(a + " ", StringComparison.Ordinal)) || args.Any(a => e.Message == "unknown argument: " + a),
                    "the message names no argument: " + e.Message);
            }
        }, StartFuzz.Quote);
    }

    /// <summary>
    /// Numbers the case folders, so a later case does not find files that an earlier one left.
    /// </summary>
    private int cases;

    [Fact]
    public void Any_command_line_either_runs_the_game_to_its_last_frame_or_ends_with_the_usage()
    {
        StartFuzz.Run(commandLine, StartFuzz.Count(300), stream: 2, args =>
        {
            string caseDir = Directory.CreateDirectory(Path.Combine(DataDir, "case" + ++cases)).FullName;
            // An ordinary file that (under-file) uses as if it were a folder, which makes a trace
            // path that cannot be created.
            string file = Path.Combine(caseDir, "afile");
            File.WriteAllText(file, "x");
            // Tokens are replaced wherever they occur in an argument, so the rest of a path such
            // as "(missing)/x" is kept.
            string[] real = [.. args.Select(a => a
                .Replace("(file)", Path.Combine(caseDir, "t.jsonl"), StringComparison.Ordinal)
                .Replace("(folder)", caseDir, StringComparison.Ordinal)
                .Replace("(under-file)", Path.Combine(file, "t.jsonl"), StringComparison.Ordinal)
                .Replace("(deep)", Path.Combine(caseDir, "deep"), StringComparison.Ordinal)
                .Replace("(missing)", Path.Combine(caseDir, "missing"), StringComparison.Ordinal))];

            (int code, string stderr) = StartFuzz.Game(real, Path.Combine(caseDir, "data"));

            // Exit code 2 means the command line was refused, and the output must then explain
            // itself and show the usage. After that only 0 is accepted.
            if (code == 2)
            {
                Assert.StartsWith("beatweight: ", stderr, StringComparison.Ordinal);
                Assert.Contains(CommandLine.UsageLine, stderr, StringComparison.Ordinal);
                return;
            }
            Assert.Equal(0, code);
            // A run that succeeds may still warn, but only about settings. Lines without the
            // warning prefix are not checked.
            foreach (string line in stderr.Split('\n'))
            {
                if (line.StartsWith("warning: ", StringComparison.Ordinal))
                    Assert.StartsWith("warning: setting ", line, StringComparison.Ordinal);
            }
        }, StartFuzz.Quote);
    }
}
