/*
 * Draws a screen of widgets in a real window and checks a screenshot of it. The constructor lays
 * out a scratch content folder, BuildScreen places the widgets in canvas units, and TakeShot runs
 * the window and fills shot, viewSize and viewOrigin. Scale, At, Pixel, LitBounds and CountColour
 * read those fields, so they are only valid after TakeShot. Flat areas are compared at single
 * points, while texts are judged by the bounds of their lit pixels.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using static Beatweight.Tests.Engine.UiTestKit;

namespace Beatweight.Tests.Engine;

/// <summary>The UI as the window draws it: a scratch screen of widgets, photographed and looked at pixel by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiWindowTests : EngineTest
{
    private static readonly Rgba blue = new(40, 90, 230);
    private static readonly Rgba yellow = new(250, 220, 30);
    private readonly string content;
    private PngImage shot = null!;
    private Vector2 viewSize;
    private Vector2 viewOrigin;

    public UiWindowTests()
    {
        content = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Atlases"));
        Directory.CreateDirectory(Path.Combine(content, "Fonts"));
        File.Copy(Path.Combine(RepoPaths.Assets, "Fonts", "DejaVuSans-Bold.ttf"), Path.Combine(content, "Fonts", "DejaVuSans-Bold.ttf"));
        // The left half is red and the right half green, matching the two 32-pixel sprites in the
        // JSON below. A wrong source rectangle would therefore show as the wrong colour.
        WritePng(Path.Combine(content, "Atlases", "Test.png"), 64, 32, (x, _) => x < 32 ? new Rgba(255, 0, 0) : new Rgba(0, 255, 0));
        File.WriteAllText(Path.Combine(content, "Atlases", "Test.json"), """
            { "sprites": { "red": { "x": 0, "y": 0, "w": 32, "h": 32 }, "green": { "x": 32, "y": 0, "w": 32, "h": 32 } } }
            """);
        // Has to come before the test loads "Atlases/Test", a name relative to this content
        // folder.
        Storage.Configure(DataDir, content);
    }

    [SkippableFact]
    public void Images_fills_masks_texts_and_labels_appear_where_the_layout_puts_them()
    {
        // Without a display no window can open, so the test ends here as skipped instead of
        // failing.
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplay);
        SpriteAtlas atlas = SpriteAtlas.Load("Atlases/Test")!;
        BuildScreen(atlas);
        // Drawn anew every frame, because an immediate label does not last. Its position is in
        // view pixels from the top left, not in canvas units like the widgets.
        Probe.Create("FpsOverlay", () => UiLabel.Draw(Input.ViewSize.X / 2, 0, 300, 300, "FPS: 60", 40, new Rgba(0, 255, 0)));
        TakeShot();

        // A plain colour box and a sprite.
        AssertColour(blue, Pixel(140, 1375));
        AssertColour(new Rgba(0, 255, 0), Pixel(360, 1360));
        // A half-filled red bar: red on the left half, background on the right.
        AssertColour(new Rgba(255, 0, 0), Pixel(500, 1350));
        // The bar spans x 460 to 660, so a fill of 0.5 ends at 560: 500 lies inside it and 620
        // beyond.
        AssertColour(Rgba.Black, Pixel(620, 1350));
        // A quarter sweep from the top, clockwise: the upper-right quarter only.
        AssertColour(Rgba.White, Pixel(190, 1150));
        // The sweep's centre is (140, 1100). This point is in the upper-left quarter and the next
        // in the lower right, the two neighbours that a wrong direction or start would fill.
        AssertColour(Rgba.Black, Pixel(90, 1150));
        AssertColour(Rgba.Black, Pixel(190, 1050));
        // The list's rows are cut at the viewport's edges.
        AssertColour(yellow, Pixel(360, 390));
        AssertColour(yellow, Pixel(360, 110));
        // The rows run from y 460 down to -140, so one lies under this point and another under the
        // next. Black here proves that the mask, spanning 100 to 400, cut them.
        AssertColour(Rgba.Black, Pixel(360, 420));
        AssertColour(Rgba.Black, Pixel(360, 80));

        // Centred text sits in the middle of its box; left-aligned text starts at the box's left edge.
        (Vector2 min, Vector2 max) = LitBounds(At(0, 820), At(720, 700));
        Vector2 centre = (min + max) / 2;
        Vector2 boxCentre = At(360, 760);
        Assert.InRange(centre.X, boxCentre.X - 3, boxCentre.X + 3);
        // Glyphs need not fill their line evenly, so the vertical middle may be off by a tenth of
        // the font size of 48, scaled to the window.
        Assert.InRange(centre.Y, boxCentre.Y - (0.1f * 48 * Scale), boxCentre.Y + (0.1f * 48 * Scale));
        Assert.True(max.X - min.X > 300 * Scale, "the centred line is drawn at its font size");
        (Vector2 leftMin, _) = LitBounds(At(0, 580), At(720, 500));
        // The box starts at x 40; up to 6 units are allowed for the blank margin before the first
        // glyph.
        Assert.InRange(leftMin.X, At(40, 0).X, At(40, 0).X + (6 * Scale));

        // The immediate-mode label: green, from the middle of the view's top edge.
        (Vector2 labelMin, _) = LitBounds(viewOrigin + new Vector2(viewSize.X / 2, 0), viewOrigin + new Vector2(viewSize.X, 60));
        Assert.InRange(labelMin.X, viewOrigin.X + (viewSize.X / 2), viewOrigin.X + (viewSize.X / 2) + 6);
        Assert.True(CountColour(new Rgba(0, 255, 0), labelMin, labelMin + new Vector2(120, 40)) > 20, "the label is green");
    }

    private static void BuildScreen(SpriteAtlas atlas)
    {
        var cameraObject = new GameObject("UICamera");
        Camera camera = cameraObject.AddComponent<Camera>();
        // Only the UI layer is drawn, which is where the Canvas helper puts its object. The black
        // background is what the empty points and LitBounds rely on.
        camera.CullingMask = 1 << Camera.UiLayer;
        camera.Background = Rgba.Black;
        Canvas canvas = Canvas("Layer");

        Image(canvas, "Box", 40, 1300, 200, 150, blue);
        UiImage sprite = Image(canvas, "Sprite", 300, 1300, 120, 120);
        sprite.Sprite = atlas.GetSprite("green");
        UiImage bar = Image(canvas, "Slider", 460, 1300, 200, 100);
        bar.Sprite = atlas.GetSprite("red");
        // Half of the bar, filled from the left as the test's sample points expect.
        bar.FillAmount = 0.5f;
        UiImage sweep = Image(canvas, "Sweep", 40, 1000, 200, 200);
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillOrigin = FillOrigin.Top;
        sweep.FillAmount = 0.25f;

        UiText centred = Box(canvas, "Score", 0, 700, 720, 120).GameObject.AddComponent<UiText>();
        centred.Text = "Score 1234 ×2 +5 -3 100%";
        centred.FontSize = 48;
        UiText left = Box(canvas, "Tip", 40, 500, 640, 80).GameObject.AddComponent<UiText>();
        left.Text = "Loading...50.0";
        left.FontSize = 40;
        left.Alignment = TextAlign.MiddleLeft;

        RectTransform viewport = Box(canvas, "Viewport", 100, 100, 520, 300);
        viewport.GameObject.AddComponent<UiMask>();
        RectTransform list = new GameObject("Content", viewport.Transform).AddComponent<RectTransform>();
        // Hangs from the viewport's top edge at full width; the layout group supplies the height
        // of 4 * 150 = 600.
        list.AnchorMin = new Vector2(0, 1);
        list.AnchorMax = Vector2.One;
        list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = Vector2.Zero;
        // Content starts 60 above the viewport and runs 600 down, past both edges.
        list.AnchoredPosition = new Vector2(0, 60);
        UiLayoutGroup layout = list.GameObject.AddComponent<UiLayoutGroup>();
        layout.FitContent = true;
        layout.StretchChildren = true;
        for (int i = 0; i < 4; i++)
        {
            RectTransform row = new GameObject("Row" + i, list.Transform).AddComponent<RectTransform>();
            row.SizeDelta = new Vector2(0, 150);
            row.GameObject.AddComponent<UiImage>().Color = yellow;
        }
    }

    private void TakeShot()
    {
        string file = Path.Combine(DataDir, "ui.png");
        // Silent: the sound is not what this test looks at.
        var host = new WindowHost(new EngineLoop(), new WindowOptions { FrameLimit = 4, Screenshots = [(3, file)], Audio = new AudioOptions { Device = "silent" } });
        // Returns once the window has run its four frames; the picture is taken at frame 3, so it
        // exists by then. The view size is read afterwards, when the window has set it.
        host.Run();
        viewSize = Input.ViewSize;
        shot = PngImage.Load(file);
        // The view is taken to sit centred in the screenshot; when the two sizes match, the origin
        // is zero.
        viewOrigin = new Vector2((shot.Width - viewSize.X) / 2, (shot.Height - viewSize.Y) / 2);
        // Setting this variable to a path keeps a copy of the screenshot there for a look by eye.
        string? keep = Environment.GetEnvironmentVariable("BEATWEIGHT_UI_SHOT");
        if (!string.IsNullOrEmpty(keep))
            File.Copy(file, keep, overwrite: true);
    }

    /// <summary>
    /// Screenshot pixels per canvas unit, from the height alone. At adds no sideways offset, so it
    /// suits a view with the layout's 720 by 1560 proportions, whose column starts at the left
    /// edge.
    /// </summary>
    private float Scale => viewSize.Y / 1560f;

    // A canvas point (y up) as a screenshot pixel (y down).
    private Vector2 At(float x, float y) => viewOrigin + new Vector2(x * Scale, viewSize.Y - (y * Scale));

    private (byte R, byte G, byte B, byte A) Pixel(float x, float y)
    {
        Vector2 p = At(x, y);
        return shot[(int)p.X, (int)p.Y];
    }

    // The box around every pixel brighter than the background in a screenshot area.
    private (Vector2 Min, Vector2 Max) LitBounds(Vector2 from, Vector2 to)
    {
        // The extremes are replaced by the first lit pixel. If there is none, min keeps its start
        // value, which the assertion after the loops turns into a clear failure.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int y = (int)from.Y; y < (int)to.Y; y++)
        {
            for (int x = (int)from.X; x < (int)to.X; x++)
            {
                var (r, g, b, _) = shot[x, y];
                // Drops the background and faint glyph edges: (60, 60, 60) sums to 180 and is
                // skipped, pure green at 255 counts.
                if (r + g + b < 200)
                    continue;
                min = Vector2.Min(min, new Vector2(x, y));
                // The far edge of the pixel, so a single lit pixel gives a box one wide and the
                // centre is not shifted by half a pixel.
                max = Vector2.Max(max, new Vector2(x + 1, y + 1));
            }
        }
        Assert.True(min.X < float.MaxValue, $"nothing drawn between {from} and {to}");
        return (min, max);
    }

    private int CountColour(Rgba colour, Vector2 from, Vector2 to)
    {
        int count = 0;
        for (int y = (int)from.Y; y < (int)to.Y; y++)
        {
            for (int x = (int)from.X; x < (int)to.X; x++)
            {
                var (r, g, b, _) = shot[x, y];
                // The tolerance lets in slightly blended pixels but not the dim edges of glyphs,
                // so the caller asks for a minimum count rather than an exact one.
                if (Math.Abs(r - colour.R) < 24 && Math.Abs(g - colour.G) < 24 && Math.Abs(b - colour.B) < 24)
                    count++;
            }
        }
        return count;
    }

    private static void AssertColour(Rgba expected, (byte R, byte G, byte B, byte A) actual)
    {
        // Each channel may differ by up to 15, which absorbs small rendering differences while the
        // test's colours stay far apart. Alpha is not compared.
        bool close = Math.Abs(expected.R - actual.R) < 16 && Math.Abs(expected.G - actual.G) < 16 && Math.Abs(expected.B - actual.B) < 16;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}
