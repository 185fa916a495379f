namespace Beatweight.Engine;

/// <summary>
/// Immediate-mode labels: a call during a frame's logic (a frame tick, a late tick) puts a line of
/// text on that frame only, over every canvas, in view pixels with the origin at the top left (the
/// frame-rate readout uses it). Labels drawn on an earlier frame are gone by the next one. Without
/// a window nothing is drawn, but the frame's labels can still be read.
/// </summary>
public static class UiLabel
{
    private static readonly WorldLocal<Labels> labels = new(static () => new Labels());

    /// <summary>Number of labels put on the current frame.</summary>
    public static int Count => frame == Time.FrameCount ? count : 0;

    /// <summary>Puts a label on this frame: white, 20 pixels high, at the top left of the rectangle.</summary>
    public static void Draw(float x, float y, float width, float height, string text) =>
        Draw(x, y, width, height, text, 20, Rgba.White, TextAlign.UpperLeft);

    /// <summary>Puts a label on this frame in a rectangle of view pixels (origin top left).</summary>
    public static void Draw(float x, float y, float width, float height, string text, int fontSize, Rgba color, TextAlign alignment = TextAlign.UpperLeft)
    {
        if (frame != Time.FrameCount)
        {
            frame = Time.FrameCount;
            count = 0;
        }
        if (count == entries.Length)
            Array.Resize(ref entries, count * 2);
        ref Entry e = ref entries[count++];
        e.X = x;
        e.Y = y;
        e.Width = width;
        e.Height = height;
        e.Text = text ?? string.Empty;
        e.FontSize = fontSize;
        e.Color = color;
        e.Alignment = alignment;
    }

    /// <summary>The text of a label of the current frame.</summary>
    public static string TextAt(int index) => (uint)index < (uint)Count ? entries[index].Text : throw new ArgumentOutOfRangeException(nameof(index));

    // The renderer's view of the current frame's labels (their UTF-8 buffers persist per slot).
    internal static Span<Entry> Current => entries.AsSpan(0, Count);

    private static ref Entry[] entries => ref labels.Value.Entries;

    private static ref int count => ref labels.Value.Count;

    private static ref int frame => ref labels.Value.Frame;

    private sealed class Labels
    {
        public Entry[] Entries = new Entry[8];
        public int Count;
        public int Frame = -1;
    }

    internal struct Entry
    {
        public float X, Y, Width, Height;
        public string Text;
        public int FontSize;
        public Rgba Color;
        public TextAlign Alignment;
        public byte[]? Utf8;
        public string? Utf8Source;
    }
}
