namespace Beatweight.Engine;

/// <summary>
/// Where a player's files go on each system, worked out from the environment alone so that every
/// system's choice can be checked on any of them.
/// <list type="bullet">
/// <item>Linux: data in $XDG_DATA_HOME/beatweight (~/.local/share/beatweight), settings in
/// $XDG_CONFIG_HOME/beatweight (~/.config/beatweight).</item>
/// <item>Windows: data (saves, downloads, the player's songs) in %LOCALAPPDATA%\Beatweight, settings in
/// %APPDATA%\Beatweight, which roams with the player's account.</item>
/// <item>macOS: both in ~/Library/Application Support/Beatweight.</item>
/// </list>
/// A variable that is unset, empty or not an absolute path is passed over for the usual folder under
/// the home folder, as the XDG rules say.
/// </summary>
public static class PlatformFolders
{
    /// <summary>The system the game runs on.</summary>
    public static DesktopPlatform Current =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Linux;

    /// <summary>The folder for saves, downloads, preferences and the player's own songs.</summary>
    /// <param name="platform">The system.</param>
    /// <param name="environment">Reads an environment variable; null when it is unset.</param>
    /// <param name="home">The player's home folder.</param>
    public static string Data(DesktopPlatform platform, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(home);
        return platform switch
        {
            DesktopPlatform.Windows => Join(platform, Root(platform, environment("LOCALAPPDATA")) ?? Join(platform, home, "AppData", "Local"), "Beatweight"),
            DesktopPlatform.MacOS => Join(platform, home, "Library", "Application Support", "Beatweight"),
            _ => Join(platform, Root(platform, environment("XDG_DATA_HOME")) ?? Join(platform, home, ".local", "share"), "beatweight"),
        };
    }

    /// <summary>The folder of the player's settings file.</summary>
    /// <param name="platform">The system.</param>
    /// <param name="environment">Reads an environment variable; null when it is unset.</param>
    /// <param name="home">The player's home folder.</param>
    public static string Config(DesktopPlatform platform, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(home);
        return platform switch
        {
            DesktopPlatform.Windows => Join(platform, Root(platform, environment("APPDATA")) ?? Join(platform, home, "AppData", "Roaming"), "Beatweight"),
            DesktopPlatform.MacOS => Join(platform, home, "Library", "Application Support", "Beatweight"),
            _ => Join(platform, Root(platform, environment("XDG_CONFIG_HOME")) ?? Join(platform, home, ".config"), "beatweight"),
        };
    }

    /// <summary>The data folder on this system, for this player.</summary>
    /// <param name="environment">Reads an environment variable; null: the process's environment.</param>
    public static string CurrentData(Func<string, string?>? environment = null) =>
        Data(Current, environment ?? Environment.GetEnvironmentVariable, Home());

    /// <summary>The settings folder on this system, for this player.</summary>
    /// <param name="environment">Reads an environment variable; null: the process's environment.</param>
    public static string CurrentConfig(Func<string, string?>? environment = null) =>
        Config(Current, environment ?? Environment.GetEnvironmentVariable, Home());

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    // A relative folder in a variable would follow wherever the game was started from.
    private static string? Root(DesktopPlatform platform, string? value)
    {
        if (string.IsNullOrEmpty(value))
            return null;
        bool absolute = platform == DesktopPlatform.Windows
            ? value.Length >= 3 && char.IsAsciiLetter(value[0]) && value[1] == ':' && value[2] is '\\' or '/' || value.StartsWith(@"\\", StringComparison.Ordinal)
            : value[0] == '/';
        return absolute ? value.TrimEnd('/', '\\') : null;
    }

    private static string Join(DesktopPlatform platform, string first, params string[] rest)
    {
        char separator = platform == DesktopPlatform.Windows ? '\\' : '/';
        string path = first.TrimEnd('/', '\\');
        foreach (string name in rest)
            path += separator + name;
        return path;
    }
}
