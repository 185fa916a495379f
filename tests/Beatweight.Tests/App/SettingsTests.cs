/*
 * Feeds damaged files and bad values into the settings code and checks that each gives one message
 * and that a default is used instead. File damage is tried on SettingsFile.Add alone and then
 * through a whole simulate start. Bad values go through a start, through the readers that fetch a
 * setting on demand, and through the content server's options. Where no start is needed,
 * GameSettings.Use installs an in-memory configuration and LogLines shows the warnings; after a
 * start they are read from the JSON trace.
 */
using System.Text.Json;
using Beatweight.App;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Microsoft.Extensions.Configuration;

namespace Beatweight.Tests.App;

public sealed class SettingsTests : EngineTest
{
    [Theory]
    [InlineData("{\"Game\":\n", "line 2")]
    [InlineData("{\"Game\": {\"ShowLog\": tru}}", "line 1")]
    [InlineData("{\n  \"Ads\": {\n    \"FillRate\": 0.5,,\n  }\n}", "line 3")]
    [InlineData("[1, 2]", "Top-level JSON element must be an object")]
    [InlineData("{\"a\": 1, \"A\": 2}", "duplicate key")]
    [InlineData("\"just text\"", "must be an object")]
    [InlineData("\u00ff\u00fe{", "line 1")]
    [InlineData("{\"Ads\": {\"SdkKey\": \"\\ud800\"}}", "missing low surrogate")]
    public void A_damaged_settings_file_is_left_out_with_one_line_naming_the_file_and_what_is_wrong(string text, string said)
    {
        string path = Path.Combine(DataDir, "settings.json");
        File.WriteAllText(path, text);
        // A value from an earlier source, there to show at the end that the damaged file is left
        // out without disturbing what the builder already had.
        var builder = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Game:ShowLog"] = "true" });
        var problems = new List<string>();

        SettingsFile.Add(builder, path, problems);

        string problem = Assert.Single(problems);
        // Start, middle and end are checked apart because the parser's own wording in between
        // varies from row to row.
        Assert.StartsWith("settings file " + path + " ", problem, StringComparison.Ordinal);
        Assert.Contains(said, problem, StringComparison.Ordinal);
        Assert.EndsWith("; using the defaults for it", problem, StringComparison.Ordinal);
        Assert.Equal("true", builder.Build()["Game:ShowLog"]);
    }

    [Fact]
    public void A_good_settings_file_joins_and_a_missing_one_is_no_problem()
    {
        string path = Path.Combine(DataDir, "settings.json");
        File.WriteAllText(path, "{ // comments and trailing commas are fine\n \"Ads\": { \"FillRate\": 0.25, }, }");
        var builder = new ConfigurationBuilder();
        var problems = new List<string>();

        SettingsFile.Add(builder, path, problems);
        // A path with no file behind it must neither throw nor report, as a player who never
        // changed a setting has none.
        SettingsFile.Add(builder, Path.Combine(DataDir, "none.json"), problems);

        Assert.Empty(problems);
        Assert.Equal("0.25", builder.Build()["Ads:FillRate"]);
    }

    [Fact]
    public void A_settings_path_that_is_a_folder_is_reported()
    {
        var problems = new List<string>();
        // DataDir itself is handed in as the file, so the path exists but cannot be read as one.
        SettingsFile.Add(new ConfigurationBuilder(), DataDir, problems);
        Assert.Contains("is a folder", Assert.Single(problems), StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_starts_past_a_damaged_user_settings_file_and_says_so_once_on_stderr_and_in_the_trace()
    {
        string config = Path.Combine(DataDir, "config");
        Directory.CreateDirectory(Path.Combine(config, "beatweight"));
        string file = Path.Combine(config, "beatweight", "settings.json");
        File.WriteAllText(file, "{\"Game\":\n");
        string trace = Path.Combine(DataDir, "t.jsonl");
        UserSettingsFile.ConfigHome = config;
        // Not --data-dir: that would move the settings file into the data folder.
        Storage.DataHome = Path.Combine(DataDir, "data");
        (int code, string stderr) result = ConsoleCapture.Run(() => GameApp.Run(["simulate", "--frames", "3", "--trace", trace, "--content-dir", RepoPaths.Assets]));

        Assert.Equal(0, result.code);
        // Exactly one line on stderr in the whole run: the problem is not repeated, and nothing
        // else is printed there.
        string line = Assert.Single(result.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: settings file " + file + " line 2 is wrong", line, StringComparison.Ordinal);
        List<JsonElement> events = [.. File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)];
        Assert.Single(events, e => e.GetProperty("event").GetString() == "log" && e.GetProperty("text").GetString()!.Contains(file, StringComparison.Ordinal));
        // Reaching GameReady shows that the start went on with the defaults after reporting the
        // file.
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "state" && e.GetProperty("state").GetString() == "GameReady");
    }

    /// <summary>
    /// Each row holds a key, a bad value and the end of the warning, which names the allowed range
    /// and what is used instead. NaN and Infinity parse as numbers, and NaN is neither below nor
    /// above any bound, so a check that only looks for values outside the range would let it pass.
    /// The seed 99999999999 is whole but does not fit an int. The substitute need not be a number:
    /// Ads:Seed falls back to the game's seed, and ReadyAfterFrames to another setting.
    /// </summary>
    [Theory]
    [InlineData("Ads:FillRate", "abc", "is not a number from 0 to 1; using 1")]
    [InlineData("Ads:FillRate", "1.5", "is not a number from 0 to 1; using 1")]
    [InlineData("Ads:FillRate", "NaN", "is not a number from 0 to 1; using 1")]
    [InlineData("Ads:LoadLatencySeconds", "-2", "is not a number from 0 to 3600; using 1")]
    [InlineData("Ads:LoadLatencySeconds", "1e40", "is not a number from 0 to 3600; using 1")]
    [InlineData("Ads:VideoSeconds", "Infinity", "is not a number from 0.1 to 3600; using 5")]
    [InlineData("Ads:Seed", "1.5", "is not a whole number; using the game's seed")]
    [InlineData("Analytics:ReadyDelayMs", "-5", "is not a whole number from 0 to 3600000; using 200")]
    [InlineData("Analytics:ReadyAfterFrames", "soon", "is not a whole number from 0 to 1000000; using Analytics:ReadyDelayMs")]
    [InlineData("Analytics:Enabled", "yes", "is not true or false; using true")]
    [InlineData("Game:ShowFps", "1", "is not true or false; using false")]
    [InlineData("Game:ShowLog", "on", "is not true or false; using true")]
    [InlineData("Game:Seed", "99999999999", "is not a whole number; using a fresh one")]
    [InlineData("Log:Console", "maybe", "is not true or false; using false")]
    [InlineData("Debug:ShowAd", "poster", "is not one of banner, interstitial, rewarded; using none")]
    [InlineData("Cdn:StampWindowMinutes", "Infinity", "is not a number above 0 and at most 10080; using 30")]
    [InlineData("Cdn:StampWindowMinutes", "1e11", "is not a number above 0 and at most 10080; using 30")]
    [InlineData("Cdn:StampWindowMinutes", "-5", "is not a number above 0 and at most 10080; using 30")]
    [InlineData("Cdn:StampWindowMinutes", "NaN", "is not a number above 0 and at most 10080; using 30")]
    [InlineData("Cdn:StampWindowMinutes", "abc", "is not a number above 0 and at most 10080; using 30")]
    [InlineData("Debug:ServerBytesPerSecond", "-1", "is not a whole number of at least 0; using 0 (full speed)")]
    public void A_bad_setting_value_gives_one_warning_naming_the_setting_and_the_value_used(string key, string value, string said)
    {
        // Three frames are enough for these settings to be read, so each warning is already in the
        // trace when the run ends.
        string trace = Path.Combine(DataDir, "t.jsonl");
        (int code, string _) = ConsoleCapture.Run(() => GameApp.Run(["simulate", "--frames", "3", "--trace", trace, "--data-dir", DataDir, "--content-dir", RepoPaths.Assets, "--" + key + "=" + value]));

        Assert.Equal(0, code);
        string expected = "setting " + key + "=\"" + value + "\" " + said;
        List<JsonElement> warnings = [.. File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "log" && e.GetProperty("level").GetString() == "warning")];
        // Single is part of the rule: a setting that is read more than once during the run may
        // still warn only once.
        Assert.Equal(expected, Assert.Single(warnings).GetProperty("text").GetString());
    }

    [Fact]
    public void A_value_read_again_warns_once_and_an_unset_or_blank_one_not_at_all()
    {
        GameSettings.Use(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Ads:FillRate"] = "lots",
            ["Ads:Blank"] = "  ",
        }).Build());

        // The same bad value is read twice and gives the default both times, while the count at
        // the end allows one warning for the two.
        Assert.Equal(1f, GameSettings.GetFloat("Ads:FillRate", 1f, 0f, 1f));
        Assert.Equal(1f, GameSettings.GetFloat("Ads:FillRate", 1f, 0f, 1f));
        // A value of blanks counts as not set, so the fallback is returned without a warning.
        Assert.Equal(0.5f, GameSettings.GetFloat("Ads:Blank", 0.5f));
        Assert.Null(GameSettings.GetOptionalInt("Ads:Missing"));

        Assert.Single(LogLines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// These settings are read when something needs them, so the test calls the readers itself.
    /// 3e38 still fits a float and is refused by the range alone, while the twenty nines are too
    /// large even for a long. The default 67108864 bytes is the 64L &lt;&lt; 20 compared below.
    /// </summary>
    [Theory]
    [InlineData("Download:TimeoutSeconds", "-5", "is not a number from 0.1 to 3600; using 10")]
    [InlineData("Download:TimeoutSeconds", "Infinity", "is not a number from 0.1 to 3600; using 10")]
    [InlineData("Download:TimeoutSeconds", "3e38", "is not a number from 0.1 to 3600; using 10")]
    [InlineData("Download:MaxBytes", "abc", "is not a whole number from 1 to 2147482623; using 67108864")]
    [InlineData("Download:MaxBytes", "-5", "is not a whole number from 1 to 2147482623; using 67108864")]
    [InlineData("Download:MaxBytes", "99999999999999999999", "is not a whole number from 1 to 2147482623; using 67108864")]
    [InlineData("Audio:OutputLatencyMs", "1e30", "is not a number from 0 to 1000; using 5")]
    [InlineData("Audio:MusicVolume", "NaN", "is not a number from 0 to 1; using 1")]
    [InlineData("Audio:Device", "speakers", "is not one of auto, silent; using auto")]
    [InlineData("Input:KeySteerSpeed", "-1440", "is not a number from 1 to 100000; using 1440")]
    public void A_number_read_when_it_is_needed_is_checked_as_well(string key, string value, string said)
    {
        GameSettings.Use(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [key] = value }).Build());

        // Every reader runs for every row, though a row sets only one key. The readers of the
        // other keys must stay silent, or the single warning expected below would not be single.
        AudioOptions audio = GameSettings.Audio();
        long maxBytes = Beatweight.Net.DownLoadRequest.MaxBodyBytes();
        // The time limit is read as a request is made.
        new Beatweight.Net.DownLoadRequest("http://127.0.0.1:9/none", DownloadHandlerKind.Bytes, null, null, null).Dispose();
        float steer = new Beatweight.Gameplay.RunSteering().KeySpeed;

        Assert.Equal("setting " + key + "=\"" + value + "\" " + said, Assert.Single(LogLines, l => l.Level == LogLevel.Warning).Text);
        // The same tuple fits all rows because a bad value ends at the default. The download time
        // limit is not in it and is seen only through its warning.
        Assert.Equal((1f, 5.0, "auto", 64L << 20, 1440f), (audio.MusicVolume, audio.OutputLatencyMs, audio.Device, maxBytes, steer));
    }

    [Fact]
    public void The_standalone_server_hears_the_same_warning_and_never_overflows()
    {
        var warnings = new List<string>();
        // 1e300 is a finite double, but TimeSpan.FromMinutes would throw an overflow for it, so
        // the range has to be checked before the conversion.
        IConfiguration settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Cdn:StampWindowMinutes"] = "1e300",
            ["Debug:ServerBytesPerSecond"] = "fast",
        }).Build();

        // The server reports through the callback it is given, here the list, so its warnings do
        // not depend on the game's log.
        Beatweight.ContentServer.ContentServerOptions options = Beatweight.ContentServer.ContentServerOptions.FromConfiguration(settings, warnings.Add);

        Assert.Equal((TimeSpan.FromMinutes(30), 0L), (options.StampWindow, options.BytesPerSecond));
        Assert.Equal(
            ["setting Cdn:StampWindowMinutes=\"1e300\" is not a number above 0 and at most 10080; using 30",
             "setting Debug:ServerBytesPerSecond=\"fast\" is not a whole number of at least 0; using 0 (full speed)"],
            warnings);
        // A value within the range is kept, fractions included. The warning callback is left out
        // here, so it is optional.
        Assert.Equal(TimeSpan.FromMinutes(2.5), Beatweight.ContentServer.ContentServerOptions.FromConfiguration(
            new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Cdn:StampWindowMinutes"] = "2.5" }).Build()).StampWindow);
    }
}
