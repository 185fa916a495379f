using System.Runtime.InteropServices;

namespace Beatweight.Engine;

/// <summary>
/// Whether a window can be opened at all. The native window library takes the process down when
/// it finds no display, so the game asks the X server itself first. The library speaks X11 only: a
/// Wayland session serves it through XWayland, which sets DISPLAY.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>What the game prints, alone on its line, when there is no display.</summary>
    public const string NoDisplayMessage = "no display: set DISPLAY, or use `beatweight simulate`";

    /// <summary>Whether the display named by DISPLAY accepts a connection; always so on Windows and macOS, whose desktops need no name.</summary>
    public static bool Available() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || CanConnect(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Whether an X connection to the display (":0", "host:1.0") opens; false for none or an empty name.</summary>
    public static bool CanConnect(string? display)
    {
        if (string.IsNullOrWhiteSpace(display))
            return false;
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
                return false;
            // The window is an OpenGL one: a display without GLX would take the window library
            // down in the middle of opening it.
            bool glx = XQueryExtension(connection, "GLX", out _, out _, out _) != 0;
            _ = XCloseDisplay(connection);
            return glx;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library cannot open a window either.
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
