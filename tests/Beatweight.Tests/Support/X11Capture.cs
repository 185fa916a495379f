using System.Globalization;
using System.Runtime.InteropServices;

namespace Beatweight.Tests.Support;

/// <summary>What a window on the X display shows now, read back from the server as RGB pixels.</summary>
public static partial class X11Capture
{
    private const int ZPixmap = 2;

    /// <summary>The window's pixels (its size given), rows top to bottom, three bytes (R, G, B) a pixel; null when it cannot be read.</summary>
    public static (int Width, int Height, byte[] Rgb)? Window(string windowId, int windowWidth, int windowHeight)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            return null;
        try
        {
            IntPtr window = (IntPtr)long.Parse(windowId, CultureInfo.InvariantCulture);
            IntPtr image = XGetImage(display, window, 0, 0, (uint)windowWidth, (uint)windowHeight, ~0UL, ZPixmap);
            if (image == IntPtr.Zero)
                return null;
            try
            {
                // XImage on a 64-bit machine: width, height, xoffset, format, data, byte order, ..., bytes_per_line at 44, bits_per_pixel at 48.
                int width = Marshal.ReadInt32(image, 0);
                int height = Marshal.ReadInt32(image, 4);
                IntPtr data = Marshal.ReadIntPtr(image, 16);
                int stride = Marshal.ReadInt32(image, 44);
                if (Marshal.ReadInt32(image, 48) != 32)
                    return null;
                var row = new byte[stride];
                var rgb = new byte[width * height * 3];
                for (int y = 0; y < height; y++)
                {
                    Marshal.Copy(data + (y * stride), row, 0, stride);
                    for (int x = 0; x < width; x++)
                    {
                        // Little-endian 24-bit colour in 32 bits: blue, green, red, unused.
                        int to = ((y * width) + x) * 3;
                        rgb[to] = row[(x * 4) + 2];
                        rgb[to + 1] = row[(x * 4) + 1];
                        rgb[to + 2] = row[x * 4];
                    }
                }
                return (width, height, rgb);
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    // XDestroyImage is a macro over the image's own function table, whose second entry frees it.
    private static void XDestroyImage(IntPtr image)
    {
        // The table follows the fields: obdata at 80, create_image at 88, destroy_image at 96.
        IntPtr destroy = Marshal.ReadIntPtr(image, 96);
        if (destroy != IntPtr.Zero)
            Destroy(destroy, image);
    }

    private static unsafe void Destroy(IntPtr function, IntPtr image) => ((delegate* unmanaged<IntPtr, int>)function)(image);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
}
