using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// The song-download tip as the music player and the network see it: they say when a song's
/// download starts and when it fails, and the screens, which sit above them, decide what that
/// shows (the panel manager wires itself in when it is made). Unwired, nothing is shown.
/// </summary>
public static class DownloadTip
{
    /// <summary>The bus message carrying a download's progress, 0 to 1.</summary>
    public const string ProgressMessage = "OnHandleDownLoadProgress";

    /// <summary>
    /// The bus message saying the download of the song being readied failed, with why (a string):
    /// the tip stays and shows it, with the ways on.
    /// </summary>
    public const string FailMessage = "OnHandleDownLoadFail";

    private static readonly WorldLocal<Hooks> hooksOfWorld = new(static () => new Hooks());

    /// <summary>What showing and hiding the tip does in this world.</summary>
    public static void Wire(Action show, Action hide)
    {
        ArgumentNullException.ThrowIfNull(show);
        ArgumentNullException.ThrowIfNull(hide);
        Hooks hooks = hooksOfWorld.Value;
        hooks.Show = show;
        hooks.Hide = hide;
    }

    /// <summary>A download (or a read of a song on this machine) starts.</summary>
    public static void Show() => hooksOfWorld.Value.Show?.Invoke();

    /// <summary>It failed: the tip goes.</summary>
    public static void Hide() => hooksOfWorld.Value.Hide?.Invoke();

    private sealed class Hooks
    {
        public Action? Show;
        public Action? Hide;
    }
}
