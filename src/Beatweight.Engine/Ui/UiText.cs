using System.Text;

namespace Beatweight.Engine;

/// <summary>
/// Text in the element's rectangle, in the game's TrueType font, aligned as asked. Lines break at
/// "\n" only; text wider than its rectangle runs over the edge. Texts do not catch the pointer
/// unless <see cref="UiGraphic.RaycastTarget"/> is switched on.
/// </summary>
public sealed class UiText : UiGraphic
{
    /// <summary>The font every text uses unless told otherwise, by asset path.</summary>
    public const string DefaultFont = "Fonts/DejaVuSans-Bold";

    private string text = string.Empty;

    /// <summary>The text shown.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>
    /// The fewest pixels a line of text is drawn with: in a small window the layout's scale would take
    /// the smaller texts below what can be read, so they keep this size and run a little wider.
    /// </summary>
    public const int MinReadablePixels = 12;

    /// <summary>Font size in canvas units (the height of a line).</summary>
    public float FontSize { get; set; } = 40f;

    /// <summary>The pixel size a text of this font size is drawn at, at this scale (view pixels per canvas unit).</summary>
    public static int DrawnPixels(float fontSize, float scale) => Math.Max(MinReadablePixels, (int)MathF.Round(fontSize * scale));

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>Distance between line tops, as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Asset path of the TrueType font, without extension.</summary>
    public string Font { get; set; } = DefaultFont;

    // The renderer's copy of the text: UTF-8, each line ending in a zero byte, rebuilt only when the text changes.
    internal byte[] Utf8 = new byte[16];
    internal int[] LineStarts = new int[4];
    internal int LineCount;
    internal int Utf8Version;
    private string? utf8Source;

    // The renderer's caches: font slot and measured line widths (pixels at the font's size).
    internal int FontSlot = -1;
    internal int FontSlotPixels;
    internal object? FontSlotOwner;
    internal string? FontSlotPath;
    internal float[] LineWidths = new float[4];
    internal int MeasuredVersion = -1;
    internal int MeasuredSlot = -1;
    internal object? MeasuredOwner;

    /// <summary>Brings the UTF-8 copy up to date; allocates only when the text outgrows the buffers.</summary>
    internal void PrepareUtf8()
    {
        if (ReferenceEquals(utf8Source, text))
            return;
        utf8Source = text;
        Utf8Version++;
        int needed = Encoding.UTF8.GetByteCount(text) + 1;
        if (Utf8.Length < needed)
            Utf8 = new byte[Math.Max(needed, Utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, 0, text.Length, Utf8, 0);
        Utf8[length] = 0;
        LineCount = 0;
        AddLine(0);
        for (int i = 0; i < length; i++)
        {
            byte b = Utf8[i];
            if (b == (byte)'\n')
            {
                Utf8[i] = 0;
                AddLine(i + 1);
            }
            else if (b == (byte)'\r')
            {
                Utf8[i] = 0;
            }
        }
    }

    private void AddLine(int start)
    {
        if (LineCount == LineStarts.Length)
        {
            Array.Resize(ref LineStarts, LineCount * 2);
            Array.Resize(ref LineWidths, LineCount * 2);
        }
        LineStarts[LineCount++] = start;
    }
}
