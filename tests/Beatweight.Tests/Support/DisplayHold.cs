using System.Runtime.InteropServices;

namespace Beatweight.Tests.Support;

/// <summary>
/// Keeps one connection to the X display open while the window tests run. An X server with no
/// clients left resets itself, and a game started in that moment finds no display: between two
/// window tests the display would otherwise have none (the game's own check connects and leaves).
/// </summary>
public sealed partial class DisplayHold : IDisposable
{
    private IntPtr connection;

    public DisplayHold()
    {
        if (!GameProcess.HasDisplay)
            return;
        try
        {
            connection = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            connection = IntPtr.Zero;
        }
    }

    public void Dispose()
    {
        if (connection != IntPtr.Zero)
            _ = XCloseDisplay(connection);
        connection = IntPtr.Zero;
    }

    // Null opens the display DISPLAY names.
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
