/*
 * Encodes generated pixels with PngWriter and reads them back with PngImage, then checks that
 * malformed input is refused.
 */
namespace Beatweight.Tests.Formats;

public sealed class PngTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 5)]
    [InlineData(160, 160)]
    public void Pixels_written_read_back_the_same_and_the_header_gives_the_size(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // The seed comes from the size, so a failing case gives the same pixels again.
        var random = new Random(width * 31 + height);
        // Every seventh byte is random and the others repeat the pixel's index, which mixes noise
        // with regular stretches.
        for (int i = 0; i < rgba.Length; i++)
            rgba[i] = (byte)(i % 7 == 0 ? random.Next(256) : (i / 4) % 256);
        byte[] png = PngWriter.Encode(rgba, width, height);

        PngImage image = PngImage.Decode(png);
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Equal(rgba, image.Rgba.ToArray());
        Assert.True(PngImage.TryReadSize(png, out int w, out int h));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(png, PngWriter.Encode(rgba, width, height));
    }

    [Fact]
    public void Bytes_that_are_no_png_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => PngImage.Decode("not an image at all, not even close"u8.ToArray()));
        Assert.False(PngImage.TryReadSize(new byte[24], out _, out _));
        // A 2 by 2 image needs 16 bytes of RGBA, so 10 are too few.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(new byte[10], 2, 2));
    }
}
