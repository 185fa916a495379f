/*
 * Checks that damaged fonts, unusable displays and unsavable screenshots end in a plain message
 * and a known exit code. Font damage and display names go straight to FontFile.Check and
 * DisplayCheck.CanConnect, while the other tests launch the game through GameProcess.Run and read
 * its exit code, output and files. The test runner builds a new instance for each case, so each
 * case works in a temporary folder of its own, which Dispose removes.
 */
using System.Buffers.Binary;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Window;

/// <summary>What the window does with a damaged font, no display, or a screenshot it cannot save: a line, never a crash.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFaultTests : IDisposable
{
    private static readonly string FontPath = Path.Combine(RepoPaths.Assets, "Fonts", "DejaVuSans-Bold.ttf");

    private readonly string folder = Directory.CreateTempSubdirectory("beatweight-window-fault-").FullName;

    // The cases carry the damage's name only: the runner writes every case's arguments out while it
    // lists the tests, and a font's worth of bytes a case made that listing take most of a minute.
    private static readonly Dictionary<string, Func<byte[], byte[]>> Damages = new()
    {
        ["text"] = _ => "not a font\n"u8.ToArray(),
        ["empty"] = _ => [],
        ["header only"] = good => good[..12],
        ["cut in the table directory"] = good => good[..100],
        ["cut in half"] = good => good[..(good.Length / 2)],
        ["cut by four bytes"] = good => good[..^4],
        ["no tables"] = good => With(good, 4, 0, 0),
        ["too many tables"] = good => With(good, 4, 0xFF, 0xFF),
        ["a table far past the end"] = good => With(good, 12 + 8, 0x7F, 0xFF, 0xFF, 0xFF),
        ["a collection"] = good => With(good, 0, (byte)'t', (byte)'t', (byte)'c', (byte)'f'),
        ["no head magic"] = good => WithTable(good, "head", 12, 0, 0, 0, 0),
        ["no glyphs"] = good => WithTable(good, "maxp", 4, 0, 0),
        ["more metrics than glyphs"] = good => WithTable(good, "hhea", 34, 0xFF, 0xFF),
        ["an unknown glyph index format"] = good => WithTable(good, "head", 50, 0, 7),
        ["no character maps"] = good => WithTable(good, "cmap", 2, 0, 0),
        ["a character map pointing away"] = good => WithTable(good, "cmap", 8, 0x7F, 0, 0, 0),
    };

    public static TheoryData<string> DamagedFonts() => [.. Damages.Keys];

    /// <summary>
    /// The control for the damage cases: a check that rejected every font would pass all of those
    /// and fail here.
    /// </summary>
    [Fact]
    public void The_packaged_font_passes_the_font_check() => Assert.Null(FontFile.Check(File.ReadAllBytes(FontPath)));

    /// <summary>
    /// A null from the check means the font passed, so each case demands a non-null result. The
    /// damage is looked up by name and applied to bytes read afresh from the packaged font.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_is_caught_before_the_native_loader_sees_it(string damage) =>
        Assert.False(FontFile.Check(Damages[damage](File.ReadAllBytes(FontPath))) is null, damage + " passed the font check");

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":77")]
    [InlineData("nohost.invalid:0")]
    public void A_display_that_is_not_there_does_not_connect(string? display) => Assert.False(DisplayCheck.CanConnect(display));

    [SkippableFact]
    public void The_display_of_the_test_run_connects()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        // The counterpart of the displays that are not there: a CanConnect that always answered
        // false would fail here.
        Assert.True(DisplayCheck.CanConnect(Environment.GetEnvironmentVariable("DISPLAY")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":77")]
    [InlineData("")]
    public void Without_a_display_the_game_says_so_and_exits_1(string? display)
    {
        (int code, string output) = GameProcess.Run(["--frames", "30", "--data-dir", folder], 60, new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.Equal(1, code);
        // The whole trimmed output must equal the message, so one extra line, such as a stack
        // trace, fails the test.
        Assert.Equal(DisplayCheck.NoDisplayMessage, output.Trim());
    }

    [SkippableFact]
    public void A_display_without_opengl_is_no_display_and_the_game_exits_1_instead_of_crashing()
    {
        // Empty PATH entries are dropped because combining one with the name would give a bare
        // "Xvfb", looked up in the working directory.
        string? xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);
        Skip.If(xvfb is null, "no Xvfb on the PATH to serve a display without GLX");
        // Starting from the process id makes parallel test processes less likely to pick the same
        // number: id 1234 gives 140 + 34, so 174 to 233 are tried. A number counts as free only
        // when neither its socket nor its lock file exists; First throws if all 60 are taken.
        int number = Enumerable.Range(140 + (Environment.ProcessId % 50), 60).First(n => !File.Exists("/tmp/.X11-unix/X" + n) && !File.Exists("/tmp/.X" + n + "-lock"));
        string display = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var start = new System.Diagnostics.ProcessStartInfo(xvfb!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Turning GLX off leaves a server that accepts connections but offers no OpenGL. With
        // -noreset it does not reset when its last client leaves, which matters because the direct
        // check and the game connect one after the other.
        foreach (string arg in new[] { display, "-screen", "0", "640x480x24", "-nolisten", "tcp", "-noreset", "-extension", "GLX" })
            start.ArgumentList.Add(arg);
        using System.Diagnostics.Process server = System.Diagnostics.Process.Start(start)!;
        try
        {
            // The server takes connections once its socket is there.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // The exit test ends the wait at once when the server dies early, and the test is then
            // skipped rather than failed.
            while (!File.Exists("/tmp/.X11-unix/X" + number) && waited.Elapsed < TimeSpan.FromSeconds(30) && !server.HasExited)
                System.Threading.Thread.Sleep(50);
            Skip.If(server.HasExited, "Xvfb did not start on " + display);

            Assert.False(DisplayCheck.CanConnect(display));
            (int code, string output) = GameProcess.Run(["--frames", "30", "--data-dir", folder], 60, new Dictionary<string, string?> { ["DISPLAY"] = display });
            Assert.Equal(1, code);
            Assert.Equal(DisplayCheck.NoDisplayMessage, output.Trim());
        }
        finally
        {
            // Skips and failed assertions leave the block as exceptions, so stopping the server
            // here covers them too.
            server.Kill();
            server.WaitForExit(10_000);
        }
    }

    [SkippableFact]
    public void A_damaged_font_gives_one_line_naming_it_and_the_screen_opens_in_the_built_in_font()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        string content = Path.Combine(folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "Fonts"));
        // Links every asset except Fonts, which is a real directory, so the damaged font is
        // written there and not through a link into the repository's own assets.
        foreach (string entry in Directory.GetFileSystemEntries(RepoPaths.Assets))
        {
            if (Path.GetFileName(entry) != "Fonts")
                Directory.CreateSymbolicLink(Path.Combine(content, Path.GetFileName(entry)), entry);
        }
        string font = Path.Combine(content, "Fonts", "DejaVuSans-Bold.ttf");
        File.WriteAllText(font, "not a font\n");
        string shot = Path.Combine(folder, "panel.png");

        (int code, string output) = GameProcess.Run(
            ["--content-dir", content, "--data-dir", Path.Combine(folder, "data"), "--open-panel", "SettingPanel", "--frames", "30", "--screenshot", "25:" + shot]);

        Assert.True(code == 0, output);
        // Exactly one line may contain "font". The match is case-sensitive, so the "Fonts"
        // directory in a path does not count by itself.
        string line = Assert.Single(output.Split('\n'), l => l.Contains("font", StringComparison.Ordinal));
        Assert.Contains(font, line, StringComparison.Ordinal);
        Assert.True(PngImage.Load(shot).DistinctColours() >= 5, "the window looks blank");
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_saved_is_reported_and_the_run_goes_on()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        // A regular file used as a parent directory makes the save fail whatever the user's
        // permissions are.
        string afile = Path.Combine(folder, "afile");
        File.WriteAllText(afile, "a file, not a folder");
        string good = Path.Combine(folder, "later.png");

        (int code, string output) = GameProcess.Run(
            ["--frames", "12", "--data-dir", Path.Combine(folder, "data"), "--screenshot", "3:" + afile + "/x.png", "--screenshot", "10:" + good]);

        Assert.True(code == 0, output);
        Assert.Contains("could not save the screenshot " + afile + "/x.png", output, StringComparison.Ordinal);
        // The second screenshot, numbered 10 against the failed 3, exists only if the run carried
        // on after the failure.
        Assert.True(File.Exists(good), output);
    }

    public void Dispose()
    {
        try
        {
            // A recursive delete removes the symbolic links themselves and leaves the assets they
            // point to. Only an IOException is swallowed, so a busy folder does not fail a test.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Patches a copy and keeps the length; values that would run past the end throw. With(good, 4,
    /// 0, 0) zeroes bytes 4 and 5, the table count that WithTable reads.
    /// </summary>
    private static byte[] With(byte[] bytes, int at, params byte[] values)
    {
        byte[] copy = (byte[])bytes.Clone();
        values.CopyTo(copy, at);
        return copy;
    }

    // Overwrites bytes at an offset inside the named table.
    private static byte[] WithTable(byte[] bytes, string tag, int at, params byte[] values)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            // Table records are 16 bytes each after a 12-byte header, with the tag first and the
            // table's offset 8 bytes in. Record 2 starts at byte 44 and its offset is at 52.
            int record = 12 + (i * 16);
            if (System.Text.Encoding.ASCII.GetString(bytes, record, 4) == tag)
                return With(bytes, (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(record + 8)) + at, values);
        }
        // A missing table throws, so a damage case cannot quietly test an undamaged font.
        throw new ArgumentException("no table " + tag);
    }
}
