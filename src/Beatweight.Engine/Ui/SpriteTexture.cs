namespace Beatweight.Engine;

/// <summary>
/// An image file that sprites cut from, known by path and pixel size. Only the window's renderer
/// loads its pixels (lazily, once per file); everything else reads the size from the file header.
/// </summary>
internal sealed class SpriteTexture
{

    private SpriteTexture(string path, int width, int height)
    {
        Path = path;
        Width = width;
        Height = height;
    }

    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    // The renderer's slot for the loaded texture, valid while GpuOwner is that renderer.
    internal int GpuSlot = -1;
    internal object? GpuOwner;

    /// <summary>Opens a PNG file by its full path; null (and an error line) when it is missing or not a PNG.</summary>
    public static SpriteTexture? Open(string path)
    {
        Span<byte> header = stackalloc byte[24];
        try
        {
            using FileStream stream = File.OpenRead(path);
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                return Fail(path, "too short for an image");
        }
        catch (IOException e)
        {
            return Fail(path, e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            return Fail(path, e.Message);
        }
        if (!Formats.PngImage.TryReadSize(header, out int width, out int height))
            return Fail(path, "not a PNG image");
        if (width <= 0 || height <= 0)
            return Fail(path, "the image has no pixels");
        return new SpriteTexture(path, width, height);
    }

    private static SpriteTexture? Fail(string path, string why)
    {
        Log.Error("cannot read the image " + LogText.Cut(path, 2 * LogText.CellLength) + ": " + LogText.Cut(why, 2 * LogText.CellLength));
        return null;
    }
}
