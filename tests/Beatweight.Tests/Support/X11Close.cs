/*
 * Walks the X window tree for windows whose name equals a title and sends each one a hand-built
 * client message. Request opens a display connection of its own, has Find collect the matches from
 * the root window down, then fills one unmanaged buffer anew for each match and sends it. True
 * means a match was found, not that the window has closed, so a caller must wait for that itself.
 */
using System.Runtime.InteropServices;


namespace Beatweight.Tests.Support;

/// <summary>
/// Asks a window on the X display to close, as a window manager's close button does: a
/// WM_DELETE_WINDOW message. The game's window closes only when it handles it.
/// </summary>
public static class X11Close
{
    private const int ClientMessage = 33;
    /// <summary>
    /// The XEvent union is padded to 24 longs, 24 * 8 = 192 bytes on a 64-bit machine; Xlib takes a
    /// pointer to the whole union, so the buffer has its full size.
    /// </summary>
    private const int EventSize = 192;

    /// <summary>Sends the close request to every top window named <paramref name="title"/>; false when none was found or no display opened.</summary>
    public static bool Request(string title)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            return false;
        try
        {
            IntPtr protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            IntPtr delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            var found = new List<IntPtr>();
            Find(display, XDefaultRootWindow(display), title, found, depth: 0);
            IntPtr message = Marshal.AllocHGlobal(EventSize);
            try
            {
                foreach (IntPtr window in found)
                {
                    // AllocHGlobal does not clear memory, and the fields not set below (serial,
                    // the rest of data) must be zero.
                    for (int i = 0; i < EventSize; i++)
                        Marshal.WriteByte(message, i, 0);
                    // XClientMessageEvent on a 64-bit machine: type, serial, send_event, display, window, message_type, format, data.
                    Marshal.WriteInt32(message, 0, ClientMessage);
                    Marshal.WriteInt32(message, 16, 1);
                    Marshal.WriteIntPtr(message, 24, display);
                    Marshal.WriteIntPtr(message, 32, window);
                    Marshal.WriteIntPtr(message, 40, protocols);
                    // Format 32 makes data an array of longs, so the atom at offset 56 is its
                    // first element.
                    Marshal.WriteInt32(message, 48, 32);
                    Marshal.WriteIntPtr(message, 56, delete);
                    // With an empty event mask the server sends the event to the client that
                    // created the window.
                    XSendEvent(display, window, false, IntPtr.Zero, message);
                }
            }
            finally
            {
                Marshal.FreeHGlobal(message);
            }
            XFlush(display);
            return found.Count > 0;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static void Find(IntPtr display, IntPtr window, string title, List<IntPtr> found, int depth)
    {
        if (XFetchName(display, window, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            string? text = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (text == title)
            {
                found.Add(window);
                // Windows below a match are not searched.
                return;
            }
        }
        // The root is depth 0, so names are compared down to depth 4, where the descent ends. This
        // reaches windows that a window manager has put inside its own frames.
        if (depth > 3 || XQueryTree(display, window, out _, out _, out IntPtr children, out uint count) == 0)
            return;
        try
        {
            for (int i = 0; i < count; i++)
                Find(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), title, found, depth + 1);
        }
        finally
        {
            // Xlib gives a null list for a window without children.
            if (children != IntPtr.Zero)
                XFree(children);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr eventMask, IntPtr eventSend);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}
