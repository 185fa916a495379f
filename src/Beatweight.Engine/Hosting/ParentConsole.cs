using System.Runtime.InteropServices;

namespace Beatweight.Engine;

/// <summary>
/// On Windows the release build is a window program, which gets no console of its own: started
/// from a command prompt, it writes its lines (--help, simulate, the log) to that prompt's console
/// instead. Output already sent to a file or a pipe stays where it goes.
/// </summary>
public static partial class ParentConsole
{
    private const uint AttachParentProcess = 0xFFFFFFFF;

    /// <summary>Joins the console of the program that started this one, on Windows; elsewhere does nothing.</summary>
    public static void Attach()
    {
        if (OperatingSystem.IsWindows())
            _ = AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    private static partial int AttachConsole(uint processId);
}
