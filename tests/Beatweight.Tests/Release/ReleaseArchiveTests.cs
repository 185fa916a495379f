/*
 * Takes the packed releases from dist/ and checks their contents and, where this machine can, how
 * they run. Archive finds a file by version and suffix, or skips or fails the test. The Linux
 * tests go on through UnpackLinux and RunPlain, the Windows ones read the zip directly or play it
 * through RunWine, and the macOS one lists the tarball and inspects the bundle with PlistKeys,
 * MachO and IcnsTypes. Whatever a test unpacks or writes goes under its own temporary folder,
 * which Dispose deletes.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text.RegularExpressions;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Release;

/// <summary>
/// The player's archives that tools/release.sh leaves in dist/, unpacked and played as a player
/// would: the Linux one in an empty folder with an empty home and no .NET on the PATH, in simulate
/// and in the window. Without the archives the tests skip, unless BEATWEIGHT_RELEASE_ARCHIVES=required
/// (CI builds them first and sets it).
/// </summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed partial class ReleaseArchiveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own and fixed names
    /// such as "home" or "unpacked" cannot collide.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bw-release-" + Guid.NewGuid().ToString("N"));

    public ReleaseArchiveTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// A file still in use makes the delete throw an IOException; that only leaves a temporary
    /// folder behind, so it does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Read from the project file and used in the archives' names, so an archive built for another
    /// version counts as missing.
    /// </summary>
    private static string Version { get; } = VersionPattern().Match(File.ReadAllText(Path.Combine(RepoPaths.Root, "src", "Beatweight", "Beatweight.csproj"))).Groups[1].Value;

    /// <summary>
    /// Turns a missing or outdated archive from a skip into a failure. Only the exact value
    /// "required" does so.
    /// </summary>
    private static bool Required => Environment.GetEnvironmentVariable("BEATWEIGHT_RELEASE_ARCHIVES") == "required";

    [SkippableFact]
    public void The_linux_archive_plays_song_1001_in_an_empty_home_without_dotnet_and_keeps_its_files_in_the_xdg_folders()
    {
        string game = UnpackLinux();
        string home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        // The trace can only match a build of the same commit.
        string built = RunPlain(Path.Combine(game, "beatweight"), ["--version"], home).Output.Trim();
        // The build the tests use gives the version to compare with.
        string tested = GameProcess.Run(["--version"]).Output.Trim();
        // When archives are required a mismatch fails here; otherwise the next line turns the same
        // mismatch into a skip.
        Assert.False(Required && built != tested, "the archive is " + built + ", the tests are " + tested);
        Skip.If(built != tested, "the archive in dist/ is " + built + ", not " + tested + ": bash tools/release.sh linux-x64 makes it anew");
        string trace = Path.Combine(folder, "release.jsonl");
        (int code, string output) = RunPlain(Path.Combine(game, "beatweight"), ["simulate", "--song", "1001", "--input", "auto", "--trace", trace], home);
        Assert.True(code == 0, output);
        Assert.Contains("song 1001 Pocket Full of Candy: won, 3 stars", output, StringComparison.Ordinal);
        // RunPlain passes on HOME but no XDG_DATA_HOME, so the save has to land in the default
        // folder under that home.
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "beatweight", "json", "userData.json")), "no save under ~/.local/share/beatweight");

        // The trimmed, ahead-of-time build plays the same game as the build the tests use: the same
        // trace line for line, but for where the files are.
        string devTrace = Path.Combine(folder, "dev.jsonl");
        // Gives the second run a data folder inside the test's own, so it starts without a save,
        // as the archive's run did, and leaves the user's files alone.
        string devData = Path.Combine(folder, "dev-data");
        (int devCode, string devOutput) = GameProcess.Run(["simulate", "--song", "1001", "--input", "auto", "--trace", devTrace, "--data-dir", devData]);
        Assert.True(devCode == 0, devOutput);
        string releaseData = Path.Combine(home, ".local", "share", "beatweight");
        // The traces mention the data folder, which differs between the runs. Replacing each run's
        // own path with the same word leaves only real differences.
        string[] expected = [.. File.ReadAllLines(devTrace).Select(l => l.Replace(devData, "DATA", StringComparison.Ordinal))];
        string[] actual = [.. File.ReadAllLines(trace).Select(l => l.Replace(releaseData, "DATA", StringComparison.Ordinal))];
        // Comes before the loop, which indexes both arrays by the length of the first.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], actual[i]);
    }

    [SkippableFact]
    public void The_linux_archive_opens_the_window_on_the_home_screen_and_runs_120_frames()
    {
        // The window needs a display, so a machine without one skips the test before unpacking
        // anything.
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        string game = UnpackLinux();
        string home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        string shot = Path.Combine(folder, "release-120.png");
        (int code, string output) = RunPlain(Path.Combine(game, "beatweight"), ["--frames", "120", "--screenshot", "120:" + shot, "--frame-stats"], home);
        Assert.True(code == 0, output);
        Assert.Matches(@"home screen at frame \d+", output);
        PngImage image = PngImage.Load(shot);
        Assert.Equal((720, 1560), (image.Width, image.Height));
        // A drawn screen, not a blank one: many colours.
        var colours = new HashSet<(byte, byte, byte)>();
        // Looks at one pixel in eight each way, 90 by 195 or 17550 samples. That is plenty to find
        // more than 200 colours on a drawn screen, and much less work than reading the whole
        // picture.
        for (int y = 0; y < image.Height; y += 8)
        {
            for (int x = 0; x < image.Width; x += 8)
            {
                (byte r, byte g, byte b, _) = image[x, y];
                colours.Add((r, g, b));
            }
        }
        Assert.True(colours.Count > 200, "the window showed only " + colours.Count + " colours");
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "beatweight", "window.json")), "the window's place was not kept under ~/.local/share/beatweight");
    }

    [SkippableFact]
    public void The_linux_archive_holds_the_player_readme_the_licences_the_desktop_entry_and_the_icon()
    {
        string game = UnpackLinux();
        // The list mixes files and folders ("server/temp" is a folder), so either kind will do.
        foreach (string file in new[] { "README.txt", "LICENSE", "THIRD-PARTY.txt", "beatweight.desktop", "beatweight.png", "icons/beatweight-48.png", "appsettings.json", "assets/Config/PanelConfig.json", "server/temp", "libraylib.so" })
            Assert.True(File.Exists(Path.Combine(game, file)) || Directory.Exists(Path.Combine(game, file)), file + " is missing");
        foreach (string program in new[] { "beatweight", "install-desktop-entry.sh" })
            Assert.True(File.GetUnixFileMode(Path.Combine(game, program)).HasFlag(UnixFileMode.UserExecute), program + " is not executable");
        Assert.Empty(Directory.GetFiles(game, "*.pdb"));

        string readme = File.ReadAllText(Path.Combine(game, "README.txt"));
        Assert.Contains("Beatweight " + Version, readme, StringComparison.Ordinal);
        Assert.Contains("./beatweight", readme, StringComparison.Ordinal);
        Assert.Contains("~/.local/share/beatweight", readme, StringComparison.Ordinal);
        // The Linux readme must not carry the Windows folder, nor, as the next line checks, a bare
        // "[linux]" tag.
        Assert.DoesNotContain("%APPDATA%", readme, StringComparison.Ordinal);
        Assert.DoesNotContain("[linux]", readme, StringComparison.Ordinal);

        string entry = File.ReadAllText(Path.Combine(game, "beatweight.desktop"));
        // The line break in the search pins the end of the line: "Icon=beatweight.png" would not
        // pass for "Icon=beatweight". It also rules out Windows line ends.
        foreach (string line in new[] { "[Desktop Entry]", "Type=Application", "Name=Beatweight", "Icon=beatweight", "Exec=beatweight" })
            Assert.Contains(line + "\n", entry, StringComparison.Ordinal);

        // The menu entry the script writes starts this very folder's game.
        string data = Path.Combine(folder, "menu");
        var install = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        install.ArgumentList.Add(Path.Combine(game, "install-desktop-entry.sh"));
        // Sends the script's output into the test's folder, so the menu of whoever runs the tests
        // is not touched.
        install.Environment["XDG_DATA_HOME"] = data;
        using (Process process = Process.Start(install)!)
        {
            Assert.True(process.WaitForExit(30_000));
            Assert.True(process.ExitCode == 0, process.StandardError.ReadToEnd());
        }
        string installed = File.ReadAllText(Path.Combine(data, "applications", "beatweight.desktop"));
        // The entry in the archive names just the program, but the installed one needs the full
        // path, because the unpacked folder need not be on the PATH. The quotes allow for spaces
        // in it.
        Assert.Contains("Exec=\"" + Path.Combine(game, "beatweight") + "\"\n", installed, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "beatweight.png")));
    }

    /// <summary>
    /// Reads the zip without running anything, so it needs neither Windows nor wine.
    /// </summary>
    [SkippableFact]
    public void The_windows_archive_holds_the_game_with_its_icon_the_runtime_and_a_readme_for_windows()
    {
        string zip = Archive("win-x64.zip");
        string top = "beatweight-" + Version + "-win-x64/";
        using ZipArchive archive = ZipFile.OpenRead(zip);
        var names = archive.Entries.Select(e => e.FullName).ToHashSet(StringComparer.Ordinal);
        foreach (string file in new[] { "beatweight.exe", "beatweight.dll", "coreclr.dll", "hostfxr.dll", "raylib.dll", "README.txt", "LICENSE.txt", "THIRD-PARTY.txt", "appsettings.json", "assets/Config/PanelConfig.json", "assets/StreamingAssets/mp3/1001.mp3" })
            Assert.Contains(top + file, names);
        Assert.Contains(names, n => n.StartsWith(top + "server/temp/", StringComparison.Ordinal));
        // With a single top folder, unpacking the zip does not scatter files around the player's
        // own.
        Assert.All(names, n => Assert.StartsWith(top, n, StringComparison.Ordinal));
        Assert.DoesNotContain(names, n => n.EndsWith(".so", StringComparison.Ordinal) || n.EndsWith(".pdb", StringComparison.Ordinal) || n.EndsWith(".dylib", StringComparison.Ordinal));

        byte[] exe = Read(archive.GetEntry(top + "beatweight.exe")!);
        byte[] icon = File.ReadAllBytes(Path.Combine(RepoPaths.Root, "packaging", "icons", "beatweight-256.png"));
        // The icon resource holds the PNG's bytes unchanged, so a plain search for them in the
        // program finds it.
        Assert.True(exe.AsSpan().IndexOf(icon) >= 0, "the icon is not in beatweight.exe");
        // Offset 0x3C of a Windows program holds the position of its PE header. From there, 4
        // bytes of signature and 20 of file header lead to the optional header, and the subsystem
        // field lies 68 bytes into that.
        int pe = BitConverter.ToInt32(exe, 0x3C);
        Assert.Equal(2, BitConverter.ToUInt16(exe, pe + 24 + 68)); // a window program: no console window of its own

        // Reflection never emits call stubs the collector may free later: freeing them ends the runtime under wine.
        string config = System.Text.Encoding.UTF8.GetString(Read(archive.GetEntry(top + "beatweight.runtimeconfig.json")!));
        Assert.Matches(@"""Switch\.System\.Reflection\.ForceInterpretedInvoke"": true", config);

        string readme = System.Text.Encoding.UTF8.GetString(Read(archive.GetEntry(top + "README.txt")!));
        Assert.Contains("beatweight.exe", readme, StringComparison.Ordinal);
        Assert.Contains(@"%LOCALAPPDATA%\Beatweight", readme, StringComparison.Ordinal);
        Assert.DoesNotContain("~/.local/share", readme, StringComparison.Ordinal);
        Assert.Contains("\r\n", readme, StringComparison.Ordinal);
        // With the CR LF pairs taken out, any line feed left stood alone: "a\r\nb\n" becomes
        // "ab\n" and fails.
        Assert.DoesNotContain("\n", readme.Replace("\r\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    /// <summary>
    /// Plays a song first and opens the window second, both in one wine prefix, so the second run
    /// finds the prefix already made.
    /// </summary>
    [SkippableFact]
    public void The_windows_archive_plays_in_wine_and_keeps_its_files_in_local_app_data()
    {
        string? wine = FindOnPath("wine");
        Skip.If(wine is null, "no wine on the PATH (Debian's wine64 runs the Windows build)");
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        string zip = Archive("win-x64.zip");
        string target = Path.Combine(folder, "windows");
        ZipFile.ExtractToDirectory(zip, target);
        string game = Path.Combine(target, "beatweight-" + Version + "-win-x64");
        // A prefix inside the test's folder keeps the user's own wine settings out of the run and
        // goes away with the folder.
        string prefix = Path.Combine(folder, "wine");
        var environment = new Dictionary<string, string>
        {
            ["WINEPREFIX"] = prefix,
            ["WINEDEBUG"] = "-all",
            // No wine-mono or gecko to install, and no debugger that waits for ever on a crash.
            ["WINEDLLOVERRIDES"] = "mscoree,mshtml=;winedbg.exe=d",
        };

        (int code, string output) = RunWine(wine!, game, ["simulate", "--song", "1001", "--input", "auto"], environment);
        Assert.True(code == 0, output);
        Assert.Contains("song 1001 Pocket Full of Candy: won, 3 stars", output, StringComparison.Ordinal);
        string users = Path.Combine(prefix, "drive_c", "users");
        // The name of the user folder is up to wine, so any folder under users may hold the save.
        Assert.Contains(Directory.GetDirectories(users), user => File.Exists(Path.Combine(user, "AppData", "Local", "Beatweight", "json", "userData.json")));

        // The game in wine needs a Windows path for this file. Wine shows the root of the file
        // system as drive Z, so /tmp/a.png is passed as Z:\tmp\a.png, while the test reads the
        // same file by its own path.
        string shot = Path.Combine(folder, "wine-120.png");
        (code, output) = RunWine(wine!, game, ["--frames", "120", "--screenshot", "120:Z:" + shot.Replace('/', '\\'), "--frame-stats"], environment);
        Assert.True(code == 0, output);
        Assert.Matches(@"home screen at frame \d+", output);
        Assert.Equal(720, PngImage.Load(shot).Width);
    }

    [SkippableTheory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void A_macos_archive_holds_an_app_bundle_with_its_executable_plist_and_icon(string rid)
    {
        // Skipped when missing even where archives are required, unlike the Linux and Windows
        // ones.
        string tarball = Archive(rid + ".tar.gz", requiredInCi: false);
        string top = "beatweight-" + Version + "-" + rid + "/";
        // The verbose listing gives mode, owner, size, date and name for each entry, so
        // permissions can be checked without unpacking.
        string list = Tar("-tvzf", tarball);
        string contents = top + "Beatweight.app/Contents/";
        Assert.Matches(@"-rwxr-xr-x \S+ +\d+ [^\n]* " + Regex.Escape(contents + "MacOS/beatweight") + "\n", list);
        foreach (string file in new[] { "Info.plist", "PkgInfo", "Resources/beatweight.icns", "MacOS/libcoreclr.dylib", "MacOS/libraylib.dylib", "MacOS/assets/Config/PanelConfig.json" })
            Assert.Contains(" " + contents + file + "\n", list, StringComparison.Ordinal);
        Assert.Contains(" " + top + "README.txt\n", list, StringComparison.Ordinal);
        // The bundle holds Contents and nothing beside it; Contents holds only what a bundle may.
        foreach (Match entry in TarEntryName().Matches(list))
        {
            string name = entry.Groups[1].Value;
            // The readme and whatever else lies beside the app are not bound by the bundle's
            // rules.
            if (!name.StartsWith(top + "Beatweight.app/", StringComparison.Ordinal))
                continue;
            // Folder entries end in a slash, which the optional groups allow for.
            // "Beatweight.app/Contents/MacOS/beatweight" passes under the top folder;
            // "Beatweight.app/README.txt" does not.
            Assert.Matches(@"^[^/]+/Beatweight\.app/(Contents/((MacOS|Resources)(/.*)?|Info\.plist|PkgInfo)?)?$", name);
        }

        // Unpacks the app alone; the readme follows separately further down.
        Tar("-xzf", tarball, "-C", folder, top + "Beatweight.app");
        string app = Path.Combine(folder, top, "Beatweight.app", "Contents");
        Dictionary<string, string> plist = PlistKeys(Path.Combine(app, "Info.plist"));
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("Beatweight", plist["CFBundleName"]);
        // Asks for at least three parts joined by dots: a.b.c passes, a.b does not.
        Assert.Matches(@"^[a-z0-9-]+(\.[A-Za-z0-9-]+){2,}$", plist["CFBundleIdentifier"]);
        Assert.Equal(Version, plist["CFBundleShortVersionString"]);
        Assert.Matches(@"^\d+(\.\d+){0,2}$", plist["CFBundleVersion"]);
        Assert.Equal("6.0", plist["CFBundleInfoDictionaryVersion"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);
        // Exactly these eight characters, so even a line break at the end would fail.
        Assert.Equal("APPL????", File.ReadAllText(Path.Combine(app, "PkgInfo")));

        // The executable the plist names is the one marked executable, built for this system's processor.
        string executable = Path.Combine(app, "MacOS", plist["CFBundleExecutable"]);
        Assert.True(File.GetUnixFileMode(executable).HasFlag(UnixFileMode.UserExecute), executable + " is not executable");
        // Mach-O processor numbers: 0x01000000 marks 64 bits, with 12 added for ARM and 7 for
        // Intel. MachO.CpuTypes holds the same numbers as read from the file.
        uint cpu = rid == "osx-arm64" ? 0x0100000Cu : 0x01000007u;
        // Takes the files directly in the MacOS folder and sorts out programs and libraries by
        // their first four bytes, so settings files and other data are left out.
        string[] machO = [.. Directory.GetFiles(Path.Combine(app, "MacOS")).Where(f => MachO.IsMachO(f))];
        Assert.Contains(executable, machO);
        foreach (string file in machO)
        {
            MachO image = MachO.Read(file);
            // Contains, not equality, lets a universal library pass as long as one of its slices
            // fits.
            Assert.True(image.CpuTypes.Contains(cpu), Path.GetFileName(file) + " is not built for " + rid);
            // Apple silicon runs no code without a signature (an ad hoc one will do).
            if (rid == "osx-arm64")
                Assert.True(image.Signed, Path.GetFileName(file) + " carries no code signature: Apple silicon refuses to run it");
            // The oldest macOS the plist promises runs every library in the bundle.
            if (image.MinimumSystem is System.Version needs)
                Assert.True(System.Version.Parse(plist["LSMinimumSystemVersion"]) >= needs, Path.GetFileName(file) + " needs macOS " + needs + ", the plist says " + plist["LSMinimumSystemVersion"]);
        }

        // The icon the plist names (".icns" may be left off) is a whole icon family, large sizes included.
        string iconName = plist["CFBundleIconFile"];
        // Adds the extension only when the plist leaves it off, so either spelling leads to the
        // same file.
        string icon = Path.Combine(app, "Resources", iconName.EndsWith(".icns", StringComparison.Ordinal) ? iconName : iconName + ".icns");
        Assert.True(File.Exists(icon), icon + " is missing");
        IReadOnlyList<string> types = IcnsTypes(File.ReadAllBytes(icon));
        Assert.Contains("ic08", types); // 256 × 256
        Assert.Contains("ic09", types); // 512 × 512

        Tar("-xzf", tarball, "-C", folder, top + "README.txt");
        string readme = File.ReadAllText(Path.Combine(folder, top, "README.txt"));
        // Builds the sentence from the plist's value, so readme and bundle cannot promise
        // different versions.
        Assert.Contains("needs macOS " + plist["LSMinimumSystemVersion"] + " or later", readme, StringComparison.Ordinal);
        Assert.Contains("not signed or notarised", readme, StringComparison.Ordinal);
        Assert.Contains("~/Library/Application Support/Beatweight", readme, StringComparison.Ordinal);
        Assert.DoesNotContain("@", readme, StringComparison.Ordinal);
    }

    // An Info.plist's keys with their values: a string's text, or true/false.
    private static Dictionary<string, string> PlistKeys(string path)
    {
        System.Xml.Linq.XElement dict = System.Xml.Linq.XDocument.Load(path).Root!.Element("dict")!;
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        System.Xml.Linq.XElement[] items = [.. dict.Elements()];
        // In a plist, a key and its value are neighbouring elements, so the loop moves two at a
        // time.
        for (int i = 0; i + 1 < items.Length; i += 2)
        {
            // Fails if the pairs have slipped, before a value can be taken for a key.
            Assert.Equal("key", items[i].Name.LocalName);
            // A boolean is an empty element whose name is its value, so the name is stored; other
            // values give their text.
            keys[items[i].Value] = items[i + 1].Name.LocalName is "true" or "false" ? items[i + 1].Name.LocalName : items[i + 1].Value;
        }
        return keys;
    }

    // The element types of an .icns file, checked end to end: "icns", the file's length, then
    // elements of a type and a length each (big-endian) that fill the file exactly.
    private static List<string> IcnsTypes(byte[] data)
    {
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(data, 0, 4));
        // The length in the header counts the whole file, header included.
        Assert.Equal(data.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(4)));
        var types = new List<string>();
        // The first element starts behind the 8 bytes of the file's header.
        int at = 8;
        while (at < data.Length)
        {
            Assert.True(at + 8 <= data.Length, "an icon element's header runs past the end");
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at + 4));
            // An element's length includes its own 8 bytes of type and length, so anything smaller
            // is broken, and a zero would keep the loop in place. An element of 100 bytes at 8
            // puts the next one at 108.
            Assert.True(length >= 8 && at + length <= data.Length, "an icon element's length does not fit the file");
            types.Add(System.Text.Encoding.ASCII.GetString(data, at, 4));
            at += length;
        }
        return types;
    }

    /// <summary>
    /// Unpacks into a folder of its own, so that the single directory found there must be the
    /// archive's top folder. Its name is checked before it is returned as the game's folder.
    /// </summary>
    private string UnpackLinux()
    {
        string tarball = Archive("linux-x64.tar.gz");
        string target = Path.Combine(folder, "unpacked");
        Directory.CreateDirectory(target);
        Tar("-xzf", tarball, "-C", target);
        string[] tops = Directory.GetDirectories(target);
        Assert.Equal(["beatweight-" + Version + "-linux-x64"], tops.Select(Path.GetFileName));
        return tops[0];
    }

    /// <summary>
    /// Returns only the path of a file that exists. A missing archive fails the test if it is
    /// required, and otherwise ends it as skipped.
    /// </summary>
    private static string Archive(string suffix, bool requiredInCi = true)
    {
        string path = Path.Combine(RepoPaths.Root, "dist", "beatweight-" + Version + "-" + suffix);
        if (!File.Exists(path))
        {
            Assert.False(Required && requiredInCi, path + " is missing: bash tools/release.sh makes it");
            // Throws to mark the test as skipped, so the return below is not reached.
            Skip.If(true, "no " + path + " (bash tools/release.sh makes it)");
        }
        return path;
    }

    // The game with nothing of the machine's: only HOME, an empty PATH (no dotnet on it) and the
    // display and sound it needs.
    private (int Code, string Output) RunPlain(string program, IEnumerable<string> args, string home)
    {
        string emptyPath = Path.Combine(folder, "empty-path");
        Directory.CreateDirectory(emptyPath);
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
        // Start info begins with a copy of this process's environment, so it has to be cleared
        // before the few variables below are set.
        start.Environment.Clear();
        start.Environment["HOME"] = home;
        start.Environment["PATH"] = emptyPath;
        // Passed on only if set here, so the game sees an absent variable as absent.
        foreach (string passed in new[] { "DISPLAY", "XDG_RUNTIME_DIR" })
        {
            if (Environment.GetEnvironmentVariable(passed) is string value)
                start.Environment[passed] = value;
        }
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        // Both streams are read while the game runs: a pipe that nobody empties fills up, and the
        // game would then block on writing and never end.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(program + " did not end within 120 s");
        }
        // Result waits for the last of each stream. Errors follow the normal output instead of
        // being mixed in where they happened.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    // The output goes to a file: the wine server the game leaves behind would hold a pipe open.
    private (int Code, string Output) RunWine(string wine, string game, IEnumerable<string> args, IReadOnlyDictionary<string, string> environment)
    {
        // A test may start wine more than once, so each run gets its own log name.
        string log = Path.Combine(folder, "wine-" + Guid.NewGuid().ToString("N") + ".log");
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, WorkingDirectory = game };
        start.Environment["HOME"] = Path.Combine(folder, "wine-home");
        foreach ((string name, string value) in environment)
            start.Environment[name] = value;
        start.ArgumentList.Add("-c");
        // After -c and the script, the shell takes the next argument as $0, here wine, and the
        // rest as $@, the game and its arguments. With exec, wine replaces the shell, so the exit
        // code and a kill reach wine itself. The log's path comes through a variable and needs no
        // quoting inside the script.
        start.ArgumentList.Add("exec \"$0\" \"$@\" >\"$BW_LOG\" 2>&1 </dev/null");
        start.Environment["BW_LOG"] = log;
        start.ArgumentList.Add(wine);
        start.ArgumentList.Add(Path.Combine(game, "beatweight.exe"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        // The home has to exist before wine starts and looks for it.
        Directory.CreateDirectory(start.Environment["HOME"]!);
        int code;
        using (Process process = Process.Start(start)!)
        {
            // The first start makes the wine prefix, which takes a while on a loaded machine.
            bool ended = process.WaitForExit(300_000);
            if (!ended)
                process.Kill(entireProcessTree: true);
            // An ended process gives 0 to 255 on Unix, so -1 can only mean the time ran out. The
            // failure is raised further down, once the wine server is stopped and the log read, so
            // the message can include the output.
            code = ended ? process.ExitCode : -1;
        }
        StopWineServer(wine, environment);
        string output = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(code != -1, "wine did not end within 300 s: " + output);
        return (code, output);
    }

    // Ends this prefix's wine server (and whatever it still runs) before the folder goes.
    private static void StopWineServer(string wine, IReadOnlyDictionary<string, string> environment)
    {
        // The server program is looked for beside wine itself and then in Debian's folder. If it
        // is in neither place, nothing is stopped.
        string server = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(wine))!, "wineserver");
        if (!File.Exists(server))
            server = "/usr/lib/wine/wineserver";
        if (!File.Exists(server))
            return;
        var start = new ProcessStartInfo(server) { UseShellExecute = false };
        start.ArgumentList.Add("-k");
        // The -k option acts on the server of the prefix named here, so other wine programs on the
        // machine keep running.
        start.Environment["WINEPREFIX"] = environment["WINEPREFIX"];
        using Process process = Process.Start(start)!;
        process.WaitForExit(30_000);
    }

    /// <summary>
    /// Splits at colons, as Unix writes its PATH, and returns the first folder's match, or null if
    /// none has the file.
    /// </summary>
    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs tar and returns its standard output; a non-zero exit code fails the test with tar's own
    /// error text.
    /// </summary>
    private static string Tar(params string[] args)
    {
        var start = new ProcessStartInfo("tar") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        // Started before the error stream is read to its end: a long listing would otherwise fill
        // the output pipe, tar would stop, and the read of the errors would never finish.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        string stderr = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "tar took too long");
        Assert.True(process.ExitCode == 0, "tar " + string.Join(' ', args) + ": " + stderr);
        return stdout.Result;
    }

    private static byte[] Read(ZipArchiveEntry entry)
    {
        using Stream stream = entry.Open();
        // An entry's stream unpacks as it is read, so it is copied to memory for callers that need
        // the whole content as an array.
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>
    /// Takes the text of the first Version element in the project file.
    /// </summary>
    [GeneratedRegex(@"<Version>([^<]+)</Version>")]
    private static partial Regex VersionPattern();

    // The name at the end of a line of `tar -tv`.
    [GeneratedRegex(@" \d\d:\d\d (.+)$", RegexOptions.Multiline)]
    private static partial Regex TarEntryName();
}
