using System.Runtime.InteropServices;

namespace Beatweight.Engine;

/// <summary>
/// Keeps native libraries' own stderr lines out of the player's console for the length of one
/// call: opening the sound device on a machine without one makes the system's sound library write
/// a dozen lines of its own, where the game says it in one.
/// </summary>
internal static partial class NativeQuiet
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    /// <summary>Runs <paramref name="call"/> with the process's stderr pointed at /dev/null (on Linux; elsewhere it just runs it).</summary>
    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux())
        {
            call();
            return;
        }
        Console.Error.Flush();
        int saved = Dup(StderrFd);
        int nowhere = saved < 0 ? -1 : Open("/dev/null", WriteOnly);
        if (nowhere < 0 || Dup2(nowhere, StderrFd) < 0)
        {
            if (nowhere >= 0)
                Close(nowhere);
            if (saved >= 0)
                Close(saved);
            call();
            return;
        }
        try
        {
            call();
        }
        finally
        {
            Dup2(saved, StderrFd);
            Close(saved);
            Close(nowhere);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
