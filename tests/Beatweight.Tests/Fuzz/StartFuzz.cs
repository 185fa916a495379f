using System.Diagnostics;
using System.Globalization;
using Beatweight.App;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using CsCheck;

namespace Beatweight.Tests.Fuzz;

/// <summary>
/// Runs generated cases of the game's start (command line, settings) in a seeded order, each in
/// bounded time. The count is small in <c>dotnet test</c>; BEATWEIGHT_FUZZ_ITERATIONS asks for more
/// per property, BEATWEIGHT_FUZZ_SEED for another order (both print with a failure).
/// </summary>
public static class StartFuzz
{
    /// <summary>The longest one case may take before it counts as a hang.</summary>
    public static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(20);

    /// <summary>Frames a whole-game case runs: enough for the start, the first screens and the services.</summary>
    public const string Frames = "4";

    public static ulong Seed { get; } =
        ulong.TryParse(Environment.GetEnvironmentVariable("BEATWEIGHT_FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong seed) ? seed : 20_240_601UL;

    /// <summary>The cases to run: the test's own count, or the environment's.</summary>
    public static int Count(int inTest) =>
        int.TryParse(Environment.GetEnvironmentVariable("BEATWEIGHT_FUZZ_ITERATIONS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : inTest;

    /// <summary>Generates <paramref name="count"/> cases from the seed and checks each within <see cref="CaseLimit"/>.</summary>
    public static void Run<T>(Gen<T> gen, int count, ulong stream, Action<T> check, Func<T, string> print)
    {
        var pcg = new PCG((uint)stream, Seed);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            T value = gen.Generate(pcg, null!, out _);
            bool ended;
            try
            {
                ended = Bounded.Run(() => check(value), CaseLimit);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException("case " + i + " of seed " + Seed + " failed: " + print(value) + "\n" + e);
            }
            if (!ended)
                throw new Xunit.Sdk.XunitException("case " + i + " of seed " + Seed + " did not end within " + CaseLimit.TotalSeconds + " s: " + print(value));
        }
        Console.WriteLine("fuzz: " + count + " cases of seed " + Seed + " in " + clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>One whole game, as the player starts it, headless and short: its exit code and what it printed on stderr.</summary>
    public static (int Code, string Stderr) Game(IEnumerable<string> args, string dataDir, string? configHome = null)
    {
        World.Reset();
        UserSettingsFile.ConfigHome = configHome;
        // The folders first, so that the case's own words cannot eat them as values; the frame count last, so it wins.
        string[] all = ["simulate", "--data-dir", dataDir, "--content-dir", RepoPaths.Assets, .. args, "--frames", Frames];
        return ConsoleCapture.Run(() => GameApp.Run(all));
    }

    /// <summary>An argument list as one could type it again.</summary>
    public static string Quote(IEnumerable<string> args) =>
        string.Join(' ', args.Select(static a => "'" + string.Concat(a.Select(static c => char.IsControl(c) || char.IsSurrogate(c) ? "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) : c.ToString())) + "'"));

    /// <summary>Text of every kind a tester would type: numbers at and past their limits, NaN, unicode, control characters, long runs.</summary>
    public static Gen<string> HostileText { get; } = Gen.Frequency(
        (4, Gen.OneOf<string>("", " ", "0", "-0", "1", "-1", "+4", "4", "0.5", "1e7", "1e-50", "1e400", "-1e400", "NaN", "-NaN", "Infinity",
            "-Infinity", "∞", "2147483647", "2147483648", "-2147483649", "99999999999999999999", "0x10", "1,5", "1_000", "١٢٣", "true", "false",
            "True", "yes", "null", "SettingPanel", "SettingPanel,TipPanel", "TipPanel|SettingPanel", "None", "banner", "Rewarded", "3:1,2",
            "0:1,2", "3:NaN,2", "3:1,", "3:", ":", "=", "--", "-", "\0", "\n", "\u202e", "😀", "e\u0301", "\ud800", "%s%n", "'; DROP", "../../..")),
        (2, Gen.Int.Select(static i => i.ToString(CultureInfo.InvariantCulture))),
        (2, Gen.Double.Select(static d => d.ToString("R", CultureInfo.InvariantCulture))),
        (2, Gen.Int[0, 0xFFFF].Select(static i => (char)i).Array[0, 12].Select(static c => new string(c))),
        (1, Gen.Int[1, 20_000].Select(static n => new string('9', n))));
}
