using System.Runtime.InteropServices;

namespace Beatweight.Engine;

/// <summary>
/// Tells whether the left button went down since the last look, on X11, even when it came up
/// again before the frame read the button (a touchpad's tap-to-click, a scripted click): the window
/// library keeps only the button's state at the end of each poll, so such a click is lost to it. A
/// second connection to the display listens to the raw button events, which any client may take
/// beside the window's own. Nothing on other systems, or where the display or its input extension
/// cannot be had; the state the window library keeps then stands alone.
/// </summary>
internal sealed partial class X11PointerPresses : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int EventSize = 192;
    private const int LeftButton = 1;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer;

    private X11PointerPresses(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>Starts listening on the display of the environment; null where it cannot.</summary>
    public static X11PointerPresses? Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            if (!Listen(display, out int opcode))
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11PointerPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether the left button went down since the last call; reads every event waiting.</summary>
    public bool TakeLeftPress()
    {
        bool pressed = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            // XGenericEventCookie on a 64-bit machine: type, serial, send_event, display, extension, evtype, cookie, data.
            if (Marshal.ReadInt32(eventBuffer, 0) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != opcode)
                continue;
            if (XGetEventData(display, eventBuffer) == 0)
                continue;
            try
            {
                IntPtr data = Marshal.ReadIntPtr(eventBuffer, 48);
                // XIRawEvent: the cookie's head, then time, deviceid, sourceid and detail (the button).
                if (Marshal.ReadInt32(eventBuffer, 36) == RawButtonPress && data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == LeftButton)
                    pressed = true;
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
        return pressed;
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    private static bool Listen(IntPtr display, out int opcode)
    {
        if (!XQueryExtension(display, "XInputExtension", out opcode, out _, out _))
            return false;
        int major = 2;
        int minor = 0;
        if (XIQueryVersion(display, ref major, ref minor) != 0)
            return false;
        IntPtr bits = Marshal.AllocHGlobal(4);
        try
        {
            Marshal.WriteInt32(bits, 1 << RawButtonPress);
            var mask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            // Raw events are taken on the root window: every press of the pointer reaches us.
            if (XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) != 0)
                return false;
        }
        finally
        {
            Marshal.FreeHGlobal(bits);
        }
        XFlush(display);
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
