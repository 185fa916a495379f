using System.Numerics;
using Beatweight.Formats;

namespace Beatweight.Data;

/// <summary>
/// The cover of a player's song, a 160-pixel PNG: the picture from its tags, cut to a square, or else
/// one drawn here in the catalogue's style (a rounded card on a top-to-bottom gradient, a picture
/// inside, a gloss over the top third, a white inner line and a dark outline), its colours and its
/// equaliser bars drawn from the song's id, so a song keeps its look.
/// </summary>
public static class UserSongCover
{
    public const int Size = 160;

    private static readonly Vector3 navy = Rgb(0x2B, 0x2D, 0x5C);
    private static readonly Vector3 white = Vector3.One;

    private static readonly Vector3[] grounds =
    [
        Rgb(0x80, 0xCE, 0xFF), Rgb(0xFF, 0x6F, 0xA8), Rgb(0x4C, 0xD6, 0x8A), Rgb(0xFF, 0xC8, 0x3D),
        Rgb(0xFF, 0x5A, 0x4E), Rgb(0xFF, 0x96, 0x3D), Rgb(0x9B, 0x7B, 0xFF),
    ];

    /// <summary>The cover's PNG bytes: the tag's picture when it decodes, else a drawn one.</summary>
    public static byte[] Make(byte[]? tagPicture, int songId)
    {
        if (tagPicture is not null && FromPicture(tagPicture) is byte[] rgba)
            return PngWriter.Encode(rgba, Size, Size);
        return PngWriter.Encode(Draw(songId), Size, Size);
    }

    /// <summary>The picture cut to its middle square and scaled to the cover's size; null when it does not decode.</summary>
    public static byte[]? FromPicture(byte[] picture)
    {
        StbImageSharp.ImageResult image;
        try
        {
            image = StbImageSharp.ImageResult.FromMemory(picture, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return null;
        }
        if (image.Width < 1 || image.Height < 1)
            return null;
        int side = Math.Min(image.Width, image.Height);
        int left = (image.Width - side) / 2, top = (image.Height - side) / 2;
        var output = new byte[Size * Size * 4];
        double scale = side / (double)Size;
        Span<int> sum = stackalloc int[4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Each cover pixel is the mean of the picture's pixels it covers.
                int x0 = left + (int)(x * scale), x1 = Math.Max(x0 + 1, left + (int)((x + 1) * scale));
                int y0 = top + (int)(y * scale), y1 = Math.Max(y0 + 1, top + (int)((y + 1) * scale));
                sum.Clear();
                for (int v = y0; v < y1; v++)
                {
                    for (int u = x0; u < x1; u++)
                    {
                        int at = (v * image.Width + u) * 4;
                        for (int c = 0; c < 4; c++)
                            sum[c] += image.Data[at + c];
                    }
                }
                int n = (x1 - x0) * (y1 - y0);
                for (int c = 0; c < 4; c++)
                    output[(y * Size + x) * 4 + c] = (byte)(sum[c] / n);
            }
        }
        return output;
    }

    /// <summary>The drawn cover of a song, RGBA rows from the top.</summary>
    public static byte[] Draw(int songId)
    {
        var rng = new Random(songId);
        Vector3 ground = grounds[rng.Next(grounds.Length)];
        Vector3 top = Vector3.Lerp(ground, white, 0.4f);
        Vector3[] bars = [white, grounds[rng.Next(grounds.Length)], white, grounds[rng.Next(grounds.Length)], white];
        var heights = new float[bars.Length];
        for (int i = 0; i < heights.Length; i++)
            heights[i] = 30f + (float)rng.NextDouble() * 62f;

        var pixels = new Vector4[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float card = RoundRect(p, 4f, 3f, Size - 8f, Size - 10f, 26f);
                // A soft shadow under the card, then the card on its gradient.
                Vector4 c = Over(default, navy, 0.35f * Soft(RoundRect(p - new Vector2(4f, 2.5f), 4f, 3f, Size - 8f, Size - 10f, 26f), 4f));
                float inside = Cover(card);
                if (inside > 0f)
                {
                    float t = Math.Clamp((p.Y - 3f) / (Size - 10f), 0f, 1f);
                    Vector3 colour = Vector3.Lerp(top, ground, t);
                    colour = Picture(p, colour, bars, heights);
                    // The gloss over the top third.
                    if (p.Y < 50f)
                        colour = Vector3.Lerp(colour, white, 0.28f * (1f - (p.Y - 3f) / 47f));
                    colour = Vector3.Lerp(colour, white, 0.6f * Cover(MathF.Abs(card + 3.5f) - 1.25f));
                    c = Over(c, colour, inside);
                }
                c = Over(c, navy, Cover(MathF.Abs(card) - 2f));
                pixels[y * Size + x] = c;
            }
        }
        var rgba = new byte[Size * Size * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            Vector4 c = pixels[i];
            float a = c.W;
            rgba[i * 4] = Byte(a > 0 ? c.X / a : 0);
            rgba[i * 4 + 1] = Byte(a > 0 ? c.Y / a : 0);
            rgba[i * 4 + 2] = Byte(a > 0 ? c.Z / a : 0);
            rgba[i * 4 + 3] = Byte(a);
        }
        return rgba;
    }

    // Equaliser bars standing on a floor line, each with a dark outline and a shine down its left side.
    private static Vector3 Picture(Vector2 p, Vector3 colour, Vector3[] bars, float[] heights)
    {
        const float floor = 128f, width = 18f, gap = 7f;
        float left = (Size - (bars.Length * width + (bars.Length - 1) * gap)) / 2f;
        for (int i = 0; i < bars.Length; i++)
        {
            float x = left + i * (width + gap);
            float d = RoundRect(p, x, floor - heights[i], width, heights[i], 6f);
            colour = Vector3.Lerp(colour, navy, 0.25f * Soft(RoundRect(p - new Vector2(2f, 3f), x, floor - heights[i], width, heights[i], 6f), 2f));
            float body = Cover(d);
            if (body > 0f)
            {
                Vector3 fill = Vector3.Lerp(bars[i], white, p.X < x + 6f ? 0.35f : 0f);
                colour = Vector3.Lerp(colour, fill, body);
            }
            colour = Vector3.Lerp(colour, navy, Cover(MathF.Abs(d) - 1.75f));
        }
        return colour;
    }

    // Signed distance to a rounded rectangle (negative inside).
    private static float RoundRect(Vector2 p, float x, float y, float w, float h, float r)
    {
        var half = new Vector2(w / 2f, h / 2f);
        Vector2 q = Vector2.Abs(p - new Vector2(x, y) - half) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float Soft(float distance, float blur) => Math.Clamp(0.5f - distance / blur, 0f, 1f);

    // Premultiplied "over".
    private static Vector4 Over(Vector4 under, Vector3 colour, float alpha) =>
        new Vector4(colour * alpha, alpha) + under * (1f - alpha);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
