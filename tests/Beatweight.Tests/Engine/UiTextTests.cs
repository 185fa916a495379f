/*
 * Checks how a text is turned into the UTF-8 bytes and pixel sizes it is drawn with, and how long
 * an immediate label lives. PrepareUtf8 must run after a change of Text before Utf8, LineStarts or
 * LineCount are read; the Line helper then decodes one line. Drawn sizes are rounded, with a floor
 * of 12: 20 at 1080/1560 is 13.8 and gives 14, while 8 gives 12.
 */
using System.Text;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class UiTextTests : EngineTest
{
    [Fact]
    public void The_drawn_copy_of_a_text_is_rebuilt_only_when_the_text_changes()
    {
        var text = new UiText { Text = "Loading..." };
        text.PrepareUtf8();
        byte[] buffer = text.Utf8;
        int version = text.Utf8Version;
        text.PrepareUtf8();
        text.PrepareUtf8();
        Assert.Equal(version, text.Utf8Version);
        // Shorter than the first text, so it fits the existing buffer, which must be reused rather
        // than replaced.
        text.Text = "48KG";
        text.PrepareUtf8();
        Assert.Equal(version + 1, text.Utf8Version);
        Assert.Same(buffer, text.Utf8);
        Assert.Equal("48KG", Line(text, 0));
    }

    // At 720 x 1560 texts draw at their size; in a 720-pixel-high window the smallest would fall to 9 pixels.
    [Theory]
    [InlineData(22f, 1f, 22)]
    [InlineData(40f, 720f / 1560f, 18)]
    [InlineData(26f, 720f / 1560f, 12)]
    [InlineData(20f, 720f / 1560f, 12)]
    [InlineData(20f, 1080f / 1560f, 14)]
    [InlineData(8f, 1f, 12)]
    public void No_text_is_drawn_smaller_than_can_be_read(float fontSize, float scale, int pixels) =>
        Assert.Equal(pixels, UiText.DrawnPixels(fontSize, scale));

    [Fact]
    public void Lines_break_at_newlines_and_signs_beyond_ascii_keep_their_bytes()
    {
        // "\r\n" is one break and leaves no "\r" behind, while "\n\n" yields an empty third line.
        // "×" and "É" take two bytes each in UTF-8.
        var text = new UiText { Text = "×2 +5 -3\r\nBest 100%\n\nÉtoile" };
        text.PrepareUtf8();
        Assert.Equal(4, text.LineCount);
        Assert.Equal("×2 +5 -3", Line(text, 0));
        Assert.Equal("Best 100%", Line(text, 1));
        Assert.Equal("", Line(text, 2));
        Assert.Equal("Étoile", Line(text, 3));
    }

    [Fact]
    public void An_immediate_label_lasts_only_the_frame_it_was_put_on()
    {
        var frames = new Frames(step: 1f / 60f);
        bool show = true;
        Probe.Create("FpsOverlay", () =>
        {
            if (show)
                UiLabel.Draw(360, 0, 300, 300, "FPS: 60", 40, new Rgba(0, 255, 0));
        });
        frames.Step(3);
        // One label after three frames, not three: each frame starts afresh.
        Assert.Equal(1, UiLabel.Count);
        Assert.Equal("FPS: 60", UiLabel.TextAt(0));
        show = false;
        frames.Step();
        Assert.Equal(0, UiLabel.Count);
    }

    /// <summary>
    /// Every line ends in a zero byte, so the search stops there and ignores leftovers of a longer
    /// earlier text.
    /// </summary>
    private static string Line(UiText text, int line)
    {
        int start = text.LineStarts[line];
        int end = Array.IndexOf(text.Utf8, (byte)0, start);
        return Encoding.UTF8.GetString(text.Utf8, start, end - start);
    }
}
