/*
 * Checks what the game does with a settings file whose bytes have been damaged at random. The
 * generator starts from one good text and deals it one to three blows, and ReaderTakes then says
 * whether the configuration library can read the result. That verdict sets the expectation in both
 * tests: silence for a readable file, one line naming it for an unreadable one. The first test
 * calls SettingsFile.Add directly over many cases, the second starts the whole game over fewer.
 */
using System.Text;
using System.Text.Json;
using Beatweight.App;
using Beatweight.Tests.Support;
using CsCheck;
using Microsoft.Extensions.Configuration;

namespace Beatweight.Tests.Fuzz;

/// <summary>Random damage to the user's settings file: the game always starts, and a file it leaves out is named in one line.</summary>
[StartsEarly]
public sealed class SettingsFuzzTests : EngineTest
{
    /// <summary>
    /// Holds a comment and a trailing comma on purpose of the format: strict JSON refuses both, but
    /// the configuration reader takes them, so the undamaged text counts as readable.
    /// </summary>
    private const string Good = """
        {
          // every setting the game reads, with a good value
          "Game": { "ShowLog": true, "ShowFps": false, "Seed": 5 },
          "Log": { "Console": true },
          "Ads": { "FillRate": 0.5, "LoadLatencySeconds": 0, "VideoSeconds": 2, "Seed": 7, "SdkKey": "key" },
          "Analytics": { "Enabled": true, "ReadyDelayMs": 0, "ReadyAfterFrames": 1 },
          "Debug": { "ShowAd": "banner", "TipProgress": 0.5, "HideRunner": false },
        }
        """;

    /// <summary>
    /// Half the draws come from the fixed list, a third are hostile text quoted as valid JSON
    /// strings, and a sixth are nested arrays up to 3000 deep, far past the JSON reader's default
    /// depth of 64.
    /// </summary>
    private static readonly Gen<string> jsonValue = Gen.Frequency(
        (3, Gen.OneOf<string>("NaN", "1e400", "-1", "-0", "\"abc\"", "[]", "{}", "null", "true", "\"\"", "\"  \"", "2147483648", "0.0000001",
            "\"NaN\"", "\"Infinity\"", "\"1e7\"", "[1,2]", "{\"x\":{\"y\":1}}", "\"\\u0000\"", "\"\\ud800\"", "01", ".5", "+1", "0x1")),
        (2, StartFuzz.HostileText.Select(static t => JsonSerializer.Serialize(t))),
        (1, Gen.Int[1, 3000].Select(static n => new string('[', n) + new string(']', n))));

    // One blow to the file's bytes.
    private static readonly Gen<Func<byte[], byte[]>> damage = Gen.Frequency<Func<byte[], byte[]>>(
        (2, Gen.Double.Unit.Select(static f => (Func<byte[], byte[]>)(b => b[..(int)(f * b.Length)]))),
        (2, Gen.Select(Gen.Double.Unit, Gen.Byte, static (f, x) => (Func<byte[], byte[]>)(b =>
        {
            // Works on a copy so the input stays as it was; empty input has no byte to overwrite
            // and comes back empty.
            byte[] c = [.. b];
            if (c.Length > 0)
                c[(int)(f * (c.Length - 1))] = x;
            return c;
        }))),
        (2, Gen.Select(Gen.Double.Unit, Gen.Byte.Array[1, 8], static (f, x) => (Func<byte[], byte[]>)(b =>
        {
            // Splits the bytes here and slips one to eight new ones between; with empty input the
            // position is 0 and the new bytes are the whole result.
            int at = (int)(f * b.Length);
            return [.. b[..at], .. x, .. b[at..]];
        }))),
        (4, Gen.Select(Gen.Int[0, 15], jsonValue, static (n, v) => (Func<byte[], byte[]>)(b => ReplaceValue(b, n, v)))),
        (1, Gen.Byte.Array[0, 64].Select(static x => (Func<byte[], byte[]>)(_ => x))),
        (1, Gen.OneOf<string>("\"FillRate\"", "\"Game\"", "\"Seed\"").Select(static key => (Func<byte[], byte[]>)(b =>
            Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b).Replace(key, key.ToUpperInvariant() + ": 1, " + key, StringComparison.Ordinal))))));

    private static readonly Gen<(byte[] Bytes, string Told)> damaged = damage.Array[1, 3].Select(static blows =>
    {
        byte[] bytes = Encoding.UTF8.GetBytes(Good);
        foreach (Func<byte[], byte[]> blow in blows)
            bytes = blow(bytes);
        // Base64 shows the exact bytes in a failure report, even where they are not valid text.
        return (bytes, Convert.ToBase64String(bytes));
    });

    /// <summary>
    /// Numbers the case folders from case1 up, so a game never finds settings or data left by the
    /// case before.
    /// </summary>
    private int cases;

    // The n-th value after a colon becomes another value.
    private static byte[] ReplaceValue(byte[] bytes, int n, string value)
    {
        string text = Encoding.UTF8.GetString(bytes);
        int colon = -1;
        for (int i = 0; i <= n; i++)
        {
            // Steps from colon to colon, starting at -1 so that the first search begins at 0. With
            // fewer than n + 1 colons left by earlier blows, the bytes go back unchanged.
            colon = text.IndexOf(':', colon + 1);
            if (colon < 0)
                return bytes;
        }
        // The value ends at the first comma, brace or line end, whatever the nesting. In the good
        // text n = 3 finds the colon of "Seed": 5 and replaces the 5, but n = 0 replaces just {
        // "ShowLog": true and so breaks the structure.
        int end = text.IndexOfAny([',', '}', '\n'], colon + 1);
        if (end < 0)
            end = text.Length;
        return Encoding.UTF8.GetBytes(text[..(colon + 1)] + " " + value + text[end..]);
    }

    /// <summary>
    /// Build has to be called, since adding the stream does not parse it yet. Keys are compared
    /// without regard to case, so the blow that turns "Seed" into "SEED": 1, "Seed" makes a
    /// duplicate, which the reader refuses with a FormatException.
    /// </summary>
    private static bool ReaderTakes(byte[] bytes)
    {
        try
        {
            new ConfigurationBuilder().AddJsonStream(new MemoryStream(bytes)).Build();
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    [Fact]
    public void A_damaged_settings_file_is_taken_whole_or_left_out_with_one_line_naming_it()
    {
        StartFuzz.Run(damaged, StartFuzz.Count(3000), stream: 3, c =>
        {
            string path = Path.Combine(DataDir, "settings.json");
            File.WriteAllBytes(path, c.Bytes);
            var builder = new ConfigurationBuilder();
            var problems = new List<string>();

            SettingsFile.Add(builder, path, problems);

            IConfiguration built = builder.Build();
            if (ReaderTakes(c.Bytes))
            {
                Assert.Empty(problems);
            }
            else
            {
                Assert.StartsWith("settings file " + path + " ", Assert.Single(problems), StringComparison.Ordinal);
                // A refused file must leave nothing behind, not even the settings that stood
                // before the broken spot.
                Assert.Empty(built.AsEnumerable());
            }
        }, static c => c.Told);
    }

    [Fact]
    public void The_game_starts_past_any_damage_to_the_user_settings_and_names_a_file_it_leaves_out()
    {
        // Far fewer cases than above, because each one runs a whole game for StartFuzz.Frames
        // frames.
        StartFuzz.Run(damaged, StartFuzz.Count(200), stream: 4, c =>
        {
            string caseDir = Directory.CreateDirectory(Path.Combine(DataDir, "case" + ++cases)).FullName;
            string file = Path.Combine(caseDir, "config", "beatweight", "settings.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, c.Bytes);
            (int code, string stderr) result = StartFuzz.Game(["--config-dir", Path.GetDirectoryName(file)!], Path.Combine(caseDir, "data"));

            // The exit code must be 0 whether the file was taken or left out.
            Assert.Equal(0, result.code);
            string[] lines = result.stderr.Split('\n');
            string[] told = [.. lines.Where(l => l.StartsWith("error: settings file", StringComparison.Ordinal))];
            if (ReaderTakes(c.Bytes))
                Assert.Empty(told);
            else
                Assert.StartsWith("error: settings file " + file + " ", Assert.Single(told), StringComparison.Ordinal);
            // A readable file can still hold a value of the wrong type, so warnings are allowed as
            // long as they speak of a setting.
            Assert.All(lines.Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)), l => Assert.StartsWith("warning: setting ", l, StringComparison.Ordinal));
        }, static c => c.Told);
    }
}
