/*
 * Checks where the game keeps its data and its settings on each desktop system. PlatformFolders
 * takes the platform, a lookup for environment variables and the home folder as arguments, so the
 * table of cases tests all three systems on any one of them. A second test ties the parameterless
 * members to the machine the tests run on.
 */
using Beatweight.Engine;

namespace Beatweight.Tests.Release;

public sealed class PlatformFoldersTests
{
    private const string LinuxHome = "/home/ana";
    private const string WindowsHome = @"C:\Users\Ana";
    private const string MacHome = "/Users/ana";

    /// <summary>
    /// A variable moves only its own folder: XDG_DATA_HOME set to "/data/ana/" gives
    /// "/data/ana/beatweight", with no doubled slash, while the settings stay under the home
    /// folder. A value that is not a full path is passed over, so APPDATA set to "Roaming" leads
    /// back to the default under the home folder.
    /// </summary>
    public static TheoryData<DesktopPlatform, string, string?, string?, string, string> Cases => new()
    {
        // platform, home, variable, its value, data folder, settings folder
        { DesktopPlatform.Linux, LinuxHome, null, null, "/home/ana/.local/share/beatweight", "/home/ana/.config/beatweight" },
        { DesktopPlatform.Linux, LinuxHome, "XDG_DATA_HOME", "/data/ana/", "/data/ana/beatweight", "/home/ana/.config/beatweight" },
        { DesktopPlatform.Linux, LinuxHome, "XDG_CONFIG_HOME", "/etc/ana", "/home/ana/.local/share/beatweight", "/etc/ana/beatweight" },
        // The XDG rules pass over a relative or empty folder.
        { DesktopPlatform.Linux, LinuxHome, "XDG_DATA_HOME", "relative/share", "/home/ana/.local/share/beatweight", "/home/ana/.config/beatweight" },
        { DesktopPlatform.Linux, LinuxHome, "XDG_CONFIG_HOME", "", "/home/ana/.local/share/beatweight", "/home/ana/.config/beatweight" },
        { DesktopPlatform.Windows, WindowsHome, null, null, @"C:\Users\Ana\AppData\Local\Beatweight", @"C:\Users\Ana\AppData\Roaming\Beatweight" },
        { DesktopPlatform.Windows, WindowsHome, "LOCALAPPDATA", @"D:\Local\", @"D:\Local\Beatweight", @"C:\Users\Ana\AppData\Roaming\Beatweight" },
        { DesktopPlatform.Windows, WindowsHome, "APPDATA", @"\\server\ana\Roaming", @"C:\Users\Ana\AppData\Local\Beatweight", @"\\server\ana\Roaming\Beatweight" },
        { DesktopPlatform.Windows, WindowsHome, "APPDATA", "Roaming", @"C:\Users\Ana\AppData\Local\Beatweight", @"C:\Users\Ana\AppData\Roaming\Beatweight" },
        // Windows never looks at the XDG folders, nor macOS.
        { DesktopPlatform.Windows, WindowsHome, "XDG_DATA_HOME", "/data/ana", @"C:\Users\Ana\AppData\Local\Beatweight", @"C:\Users\Ana\AppData\Roaming\Beatweight" },
        { DesktopPlatform.MacOS, MacHome, null, null, "/Users/ana/Library/Application Support/Beatweight", "/Users/ana/Library/Application Support/Beatweight" },
        { DesktopPlatform.MacOS, MacHome, "XDG_CONFIG_HOME", "/Users/ana/.config", "/Users/ana/Library/Application Support/Beatweight", "/Users/ana/Library/Application Support/Beatweight" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_keeps_the_players_files_where_it_expects_them(
        DesktopPlatform platform, string home, string? variable, string? value, string data, string config)
    {
        // Only the variable named in the row is set. Where the row names none, no lookup matches
        // and the whole environment looks unset.
        Func<string, string?> environment = name => name == variable ? value : null;
        Assert.Equal(data, PlatformFolders.Data(platform, environment, home));
        Assert.Equal(config, PlatformFolders.Config(platform, environment, home));
    }

    [Fact]
    public void This_system_is_the_one_the_game_runs_on_and_its_folders_follow_the_environment()
    {
        // Linux is what remains when the system is neither Windows nor macOS.
        DesktopPlatform expected = OperatingSystem.IsWindows() ? DesktopPlatform.Windows
            : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
            : DesktopPlatform.Linux;
        Assert.Equal(expected, PlatformFolders.Current);
        // Compares two computed paths instead of a fixed one, so the test holds whatever folders
        // this machine's environment names.
        Assert.Equal(PlatformFolders.Data(expected, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)),
            PlatformFolders.CurrentData());
    }
}
