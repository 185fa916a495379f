namespace Beatweight.App;

/// <summary>What a command line asks the program to do: its first word, or play when it names none.</summary>
public enum LaunchCommand
{
    /// <summary>Play in the window.</summary>
    Play,

    /// <summary>The same game on the headless host, at a fixed time step.</summary>
    Simulate,

    /// <summary>Play a packaged song on the sound device and print the music clock's figures.</summary>
    ClockProbe,

    /// <summary>Print or write each file's beat times.</summary>
    Beats,

    /// <summary>Write a file's beat map.</summary>
    Chart,

    /// <summary>Add songs to "Your music".</summary>
    Import,
}
