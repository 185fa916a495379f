namespace Beatweight.Engine;

/// <summary>The desktop systems the game is built for; each keeps a player's files in its own place.</summary>
public enum DesktopPlatform
{
    /// <summary>Linux and the other freedesktop systems: the XDG folders.</summary>
    Linux,

    /// <summary>Windows: %LOCALAPPDATA% and %APPDATA%.</summary>
    Windows,

    /// <summary>macOS: ~/Library/Application Support.</summary>
    MacOS,
}
