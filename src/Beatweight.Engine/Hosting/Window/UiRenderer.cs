/*
 * Turns canvases and labels into Raylib quads and text. DrawCanvases sets the view's scale and
 * offset, loads what is waiting to be warmed, then walks each canvas depth first, handing every
 * node's rectangle and matrix to its children. Canvas space has y up and is turned into y-down
 * pixels only at the last step, in ToPixels. Textures and fonts sit in lists that only grow until
 * Dispose, so a slot number can be cached on the sprite texture or text, together with the
 * renderer that owns it.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Beatweight.Engine;

/// <summary>
/// Draws the canvases and the frame's immediate-mode labels with Raylib, in view pixels. Images
/// are textured quads (fills, nine-piece slicing and turns included), texts use the game's
/// TrueType font rasterised once per pixel size, masks clip with the scissor. Textures load on
/// first use, once per file; nothing is allocated per frame once every text and image was seen.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// Both limits hold for the size a glyph sheet is rasterised at, and texts and labels outside
    /// them are drawn from the clamped size.
    /// </summary>
    private const int MinFontPixels = 6;
    private const int MaxFontPixels = 320;
    private const int MaxClipDepth = 16;
    /// <summary>
    /// The glyphs put on each sheet loaded from a font file; a character missing here has no glyph
    /// there, whatever the file holds.
    /// </summary>
    private static readonly int[] codepoints = BuildCodepoints();
    private static readonly string[] fontExtensions = [".ttf", ".otf"];

    private readonly List<Canvas> canvases = [];
    private readonly List<UiText> warmTexts = [];
    private readonly List<UiImage> warmImages = [];
    /// <summary>
    /// Indexed by slot. A failed load keeps its slot with Id 0, so the file is not tried again.
    /// </summary>
    private readonly List<Texture2D> textures = [];
    private readonly Dictionary<string, int> textureSlots = new(StringComparer.Ordinal);
    private readonly List<FontEntry> fonts = [];
    /// <summary>
    /// The pixel size is part of the key, so one font file has as many entries in the fonts list as
    /// sizes in use.
    /// </summary>
    private readonly Dictionary<(string Path, int Pixels), int> fontSlots = [];
    /// <summary>
    /// File bytes by font path; null records a font that could not be used, so other sizes skip the
    /// file and its error line.
    /// </summary>
    private readonly Dictionary<string, byte[]?> fontFiles = new(StringComparer.Ordinal);
    /// <summary>
    /// Open clip rectangles in pixels, each already cut to the one outside it.
    /// </summary>
    private readonly Rectangle[] clips = new Rectangle[MaxClipDepth];
    private int clipDepth;
    /// <summary>
    /// Pixels per canvas unit, set by Begin along with the view height; the offset is added to x in
    /// pixels, after scaling.
    /// </summary>
    private float scale = 1f;
    private float viewHeight;
    private float offsetX;
    private uint whiteTexture;

    /// <summary>Lays out and draws every active canvas, lowest sort order first.</summary>
    public void DrawCanvases(int width, int height)
    {
        // Must come first: Warm picks font sizes by the scale and all drawing places points with
        // it.
        Begin(height);
        offsetX = Canvas.ColumnOffset(width, height);
        Warm();
        UiLayout.CollectCanvases(canvases);
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            // The layout is brought up to date before the walk, which reads the resulting
            // rectangles.
            UiLayout.Refresh(canvas);
            DrawNode(canvas.GameObject, RectTransform.CanvasArea, Matrix3x2.Identity, root: true);
        }
        while (clipDepth > 0)
            PopClip();
    }

    /// <summary>Draws the labels put on this frame, over everything else.</summary>
    public void DrawLabels(int width, int height)
    {
        // Entries are passed on by reference so that DrawLabel can keep the encoded text in them.
        Span<UiLabel.Entry> labels = UiLabel.Current;
        if (labels.Length == 0)
            return;
        Begin(height);
        for (int i = 0; i < labels.Length; i++)
            DrawLabel(ref labels[i]);
        _ = width;
    }

    /// <summary>
    /// Needs the window still open, as it frees GPU objects. Nothing may be drawn with this
    /// renderer afterwards: sprites and texts still name it as owner of slots in lists that are now
    /// empty.
    /// </summary>
    public void Dispose()
    {
        foreach (Texture2D texture in textures)
        {
            if (texture.Id != 0)
                Raylib.UnloadTexture(texture);
        }
        foreach (FontEntry font in fonts)
        {
            // Raylib's built-in font is not owned and must not be unloaded here.
            if (font.Owned)
                Raylib.UnloadFont(font.Font);
        }
        textures.Clear();
        textureSlots.Clear();
        fonts.Clear();
        fontSlots.Clear();
    }

    // Loads the glyph sheets and textures of screens built ahead, so their first showing is cheap.
    private void Warm()
    {
        List<GameObject> pending = UiWarmup.Pending;
        if (pending.Count == 0)
            return;
        foreach (GameObject root in pending)
        {
            if (root.IsDestroyed)
                continue;
            warmTexts.Clear();
            root.GetComponentsInChildren(warmTexts);
            // Uses the same size and clamp as DrawText; any other size would warm a sheet that the
            // text never asks for.
            foreach (UiText text in warmTexts)
                _ = FontSlotFor(text, Math.Clamp(UiText.DrawnPixels(text.FontSize, scale), MinFontPixels, MaxFontPixels));
            warmImages.Clear();
            root.GetComponentsInChildren(warmImages);
            foreach (UiImage image in warmImages)
            {
                if (image.Sprite is Sprite sprite)
                    _ = TextureOf(sprite.Texture);
            }
        }
        // Each screen is warmed once, at the scale of that moment; sizes needed after a change of
        // scale load when first drawn.
        pending.Clear();
    }

    private void Begin(int height)
    {
        // The scale follows the height alone; the view's width only enters through the column
        // offset.
        viewHeight = height;
        scale = height / Canvas.ReferenceHeight;
        whiteTexture = Rlgl.GetTextureIdDefault();
    }

    /// <summary>
    /// Draws a node's image, then its text, then its children in order, so later ones cover earlier
    /// ones. An inactive or destroyed node hides its whole subtree.
    /// </summary>
    private void DrawNode(GameObject obj, in UiRect parentRect, in Matrix3x2 parentMatrix, bool root)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        UiParts.Gather(obj, out UiParts parts);
        // A canvas nested in another is skipped with all below it; only the one the walk started
        // from may pass.
        if (parts.IsCanvas && !root)
            return;
        UiLayout.Resolve(parts, parentRect, parentMatrix, out UiRect rect, out Matrix3x2 matrix);
        if (parts.Image is { Enabled: true } image)
            DrawImage(image, rect, matrix);
        if (parts.Text is { Enabled: true } text)
            DrawText(text, rect, matrix);
        bool clipped = false;
        // The clip is pushed after the node's own image and text, so a mask cuts its children but
        // not itself. A refused push leaves nothing to pop, hence the plain return.
        if (parts.Mask is not null)
        {
            // Nothing of the children shows through an empty window.
            if (!PushClip(rect, matrix))
                return;
            clipped = true;
        }
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            DrawNode(t.GetChild(i).GameObject, rect, matrix, root: false);
        if (clipped)
            PopClip();
    }

    // ---- images ----

    private void DrawImage(UiImage image, in UiRect rect, in Matrix3x2 m)
    {
        Rgba c = image.DrawnColor;
        // Besides saving work, this keeps width and height above zero for the divisions in
        // FitAspect, SubQuad and TexturedVertex.
        if (c.A == 0 || rect.Width <= 0f || rect.Height <= 0f)
            return;
        var color = new Color(c.R, c.G, c.B, c.A);
        Sprite? sprite = image.Sprite;
        // Without a sprite the white texture is tinted by the colour, which gives a plain filled
        // rectangle.
        var region = new Region(whiteTexture, 0f, 0f, 1f, 1f);
        if (sprite is not null)
        {
            Texture2D texture = TextureOf(sprite.Texture);
            // An image whose file failed to load draws nothing rather than a white box.
            if (texture.Id == 0)
                return;
            SpriteRect r = sprite.Rect;
            // The sprite's pixels as fractions of the texture, V0 being the upper edge: x 64 and
            // width 32 in a texture 256 wide give U from 0.25 to 0.375.
            region = new Region(texture.Id, (float)r.X / texture.Width, (float)r.Y / texture.Height, (float)(r.X + r.Width) / texture.Width, (float)(r.Y + r.Height) / texture.Height);
        }
        UiRect area = sprite is not null && image.PreserveAspect ? FitAspect(rect, sprite.Size) : rect;
        // Sliced images return before the fill is looked at, so FillAmount has no effect on them.
        if (sprite is not null && image.Type == ImageType.Sliced && sprite.HasBorder)
        {
            DrawSliced(sprite, region, area, m, color);
            return;
        }
        float fill = image.FillAmount;
        if (fill <= 0f)
            return;
        if (fill >= 1f)
        {
            Quad(area, region, m, color);
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                float w = area.Width * fill;
                // Filling from the right keeps the right edge fixed: x 10, width 200 and fill 0.25
                // give a strip 50 wide starting at 160.
                float x = image.FillOrigin == FillOrigin.Right ? area.X + area.Width - w : area.X;
                SubQuad(area, region, new UiRect(x, area.Y, w, area.Height), m, color);
                break;
            case FillMethod.Vertical:
                float h = area.Height * fill;
                // Canvas y points up, so the plain case grows from the bottom and Top hangs the
                // strip from the upper edge.
                float y = image.FillOrigin == FillOrigin.Top ? area.Y + area.Height - h : area.Y;
                SubQuad(area, region, new UiRect(area.X, y, area.Width, h), m, color);
                break;
            default:
                DrawRadial(area, region, m, color, fill, image.FillOrigin, image.FillClockwise);
                break;
        }
    }

    private void DrawSliced(Sprite sprite, in Region region, in UiRect area, in Matrix3x2 m, Color color)
    {
        // The border holds left, bottom, right and top in X, Y, Z and W, as the edge lists below
        // use them.
        Vector4 b = sprite.Border;
        SpriteRect r = sprite.Rect;
        // Borders keep their size in canvas units; a rectangle too small for them shares what it has.
        float shrinkX = b.X + b.Z > area.Width ? area.Width / (b.X + b.Z) : 1f;
        // Bottom and top borders of 20 each in a height of 30 shrink by 0.75 to 15 each, so the
        // middle row vanishes and the edges never cross.
        float shrinkY = b.Y + b.W > area.Height ? area.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [area.X, area.X + (b.X * shrinkX), area.X + area.Width - (b.Z * shrinkX), area.X + area.Width];
        Span<float> ys = [area.Y, area.Y + (b.Y * shrinkY), area.Y + area.Height - (b.W * shrinkY), area.Y + area.Height];
        // Texture distance per sprite pixel. The border counts sprite pixels here and canvas units
        // in the edge lists above.
        float du = (region.U1 - region.U0) / r.Width, dv = (region.V1 - region.V0) / r.Height;
        // The shrink factors are left out on purpose of the texture side: squeezed borders still
        // show their whole artwork.
        Span<float> us = [region.U0, region.U0 + (b.X * du), region.U1 - (b.Z * du), region.U1];
        // Rows count up from the bottom; the image's rows count down from the top.
        Span<float> vs = [region.V1, region.V1 - (b.Y * dv), region.V0 + (b.W * dv), region.V0];
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0f)
                continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f)
                    continue;
                var piece = new UiRect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                // The upper line of the row, j + 1, goes in as V0 because Region counts V from the
                // top.
                Quad(piece, new Region(region.Texture, us[i], vs[j + 1], us[i + 1], vs[j]), m, color);
            }
        }
    }

    private void DrawRadial(in UiRect area, in Region region, in Matrix3x2 m, Color color, float fill, FillOrigin origin, bool clockwise)
    {
        // Angles run anticlockwise from the right, in degrees, with y up.
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float remaining = fill * 360f;
        float direction = clockwise ? -1f : 1f;
        // The sweep's edge on the rectangle: the start, every corner passed, the end.
        Span<Vector2> edge = stackalloc Vector2[7];
        // A sweep starting mid-side passes at most four corners, so start, corners and end need
        // six points; the seventh leaves room for a rounding remainder.
        int count = 0;
        float angle = start;
        edge[count++] = EdgePoint(area, angle);
        while (remaining > 0f && count < edge.Length)
        {
            // Corners lie at 45, 135, 225 and 315 degrees. From Top, clockwise, with fill 0.25:
            // start at 90, 45 degrees to the corner at 45, then the remaining 45 to end at 0,
            // giving three points and two triangles.
            float toCorner = clockwise ? Mod(angle - 45f, 90f) : Mod(45f - angle, 90f);
            // Standing on a corner, the next one is a quarter turn away; a step of zero would
            // never use up the remainder.
            if (toCorner <= 0f)
                toCorner = 90f;
            float step = MathF.Min(toCorner, remaining);
            angle += direction * step;
            remaining -= step;
            edge[count++] = EdgePoint(area, angle);
        }
        Vector2 centre = area.Center;
        for (int i = 0; i + 1 < count; i++)
            Triangle(area, region, m, color, centre, edge[i], edge[i + 1]);
    }

    // Where a ray from the centre at an angle leaves the rectangle, the rectangle taken as a square.
    private static Vector2 EdgePoint(in UiRect area, float degrees)
    {
        float radians = degrees * (MathF.PI / 180f);
        float dx = MathF.Cos(radians), dy = MathF.Sin(radians);
        // Stretches the ray until its longer part is 1. At 45 degrees both parts become 1, which
        // is the rectangle's corner whatever its proportions, and DrawRadial relies on that.
        float t = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        Vector2 centre = area.Center;
        return new Vector2(centre.X + (dx * t * area.Width / 2f), centre.Y + (dy * t * area.Height / 2f));
    }

    private static float Mod(float a, float b)
    {
        // The % operator keeps the sign of a, so -45 % 90 is -45 and has to be lifted to 45.
        float r = a % b;
        return r < 0f ? r + b : r;
    }

    private static UiRect FitAspect(in UiRect rect, Vector2 size)
    {
        // A size without area has no aspect, so the rectangle is used as it is.
        if (size.X <= 0f || size.Y <= 0f)
            return rect;
        float aspect = size.X / size.Y;
        // The larger side is cut and the rest split evenly: a square sprite in 200 by 100 becomes
        // 100 by 100, moved 50 to the right.
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new UiRect(rect.X + ((rect.Width - w) / 2f), rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + ((rect.Height - h) / 2f), rect.Width, h);
    }

    // A part of a rectangle with the matching part of its texture region.
    private void SubQuad(in UiRect whole, in Region region, in UiRect part, in Matrix3x2 m, Color color)
    {
        // The texture is cropped, not squeezed: the lower half of a rectangle with V from 0 to 1
        // gets V from 0.5 to 1.
        float du = region.U1 - region.U0, dv = region.V1 - region.V0;
        float u0 = region.U0 + ((part.X - whole.X) / whole.Width * du);
        float u1 = region.U0 + ((part.X + part.Width - whole.X) / whole.Width * du);
        float vTop = region.V0 + ((whole.Y + whole.Height - (part.Y + part.Height)) / whole.Height * dv);
        float vBottom = region.V0 + ((whole.Y + whole.Height - part.Y) / whole.Height * dv);
        Quad(part, new Region(region.Texture, u0, vTop, u1, vBottom), m, color);
    }

    private void Quad(in UiRect r, in Region region, in Matrix3x2 m, Color color)
    {
        Vector2 tl = ToPixels(Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m));
        Vector2 bl = ToPixels(Vector2.Transform(new Vector2(r.X, r.Y), m));
        Vector2 br = ToPixels(Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m));
        Vector2 tr = ToPixels(Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m));
        // Makes room for all four vertices before Begin, so a batch flush cannot fall inside the
        // quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(region.Texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Raylib's front faces run top-left, bottom-left, bottom-right on screen; a mirrored element turns the other way.
        if (Cross(tl, bl, br) <= 0f)
        {
            Vertex(tl, region.U0, region.V0);
            Vertex(bl, region.U0, region.V1);
            Vertex(br, region.U1, region.V1);
            Vertex(tr, region.U1, region.V0);
        }
        else
        {
            Vertex(tl, region.U0, region.V0);
            Vertex(tr, region.U1, region.V0);
            Vertex(br, region.U1, region.V1);
            Vertex(bl, region.U0, region.V1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Triangle(in UiRect whole, in Region region, in Matrix3x2 m, Color color, Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 pa = ToPixels(Vector2.Transform(a, m));
        Vector2 pb = ToPixels(Vector2.Transform(b, m));
        Vector2 pc = ToPixels(Vector2.Transform(c, m));
        // Local points are swapped along with the pixels, or the texture coordinates would land on
        // the wrong corners.
        if (Cross(pa, pb, pc) > 0f)
        {
            (pb, pc) = (pc, pb);
            (b, c) = (c, b);
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(region.Texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        TexturedVertex(whole, region, a, pa);
        TexturedVertex(whole, region, b, pb);
        TexturedVertex(whole, region, c, pc);
        // The last corner is repeated to make a quad with one side of no length, so triangles
        // share the Quads mode of the other shapes.
        TexturedVertex(whole, region, c, pc);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void TexturedVertex(in UiRect whole, in Region region, Vector2 local, Vector2 pixel)
    {
        // Texture coordinates come from the point before the matrix is applied, so the picture
        // turns and scales with its element.
        float u = region.U0 + ((local.X - whole.X) / whole.Width * (region.U1 - region.U0));
        float v = region.V0 + ((whole.Y + whole.Height - local.Y) / whole.Height * (region.V1 - region.V0));
        Vertex(pixel, u, v);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Twice the signed area of the triangle; in y-down pixels a positive value means clockwise on
    /// screen.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    /// <summary>
    /// With scale 2, offset 100 and view height 1080, canvas point (10, 20) becomes pixel (120,
    /// 1040).
    /// </summary>
    private Vector2 ToPixels(Vector2 canvas) => new((canvas.X * scale) + offsetX, viewHeight - (canvas.Y * scale));

    private Texture2D TextureOf(SpriteTexture file)
    {
        // The slot on the sprite texture only means something in the list of the renderer that
        // wrote it, so the owner is checked first.
        if (ReferenceEquals(file.GpuOwner, this))
            return textures[file.GpuSlot];
        if (!textureSlots.TryGetValue(file.Path, out int slot))
        {
            Texture2D texture = Raylib.LoadTexture(file.Path);
            if (texture.Id == 0)
                Log.Error("cannot load the image " + file.Path);
            else
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            slot = textures.Count;
            textures.Add(texture);
            // Stored by path, so several SpriteTexture objects for one file share a single GPU
            // texture.
            textureSlots[file.Path] = slot;
        }
        file.GpuSlot = slot;
        file.GpuOwner = this;
        return textures[slot];
    }

    // ---- clipping ----

    private bool PushClip(in UiRect rect, in Matrix3x2 m)
    {
        // The scissor can only be an upright rectangle, so a turned mask clips to its bounds, not
        // to its turned outline.
        UiRect bounds = RectTransform.Bounds(rect, m);
        // Edges round outwards, so pixels the mask covers only in part are kept.
        float x0 = MathF.Floor((bounds.X * scale) + offsetX);
        float y0 = MathF.Floor(viewHeight - ((bounds.Y + bounds.Height) * scale));
        float x1 = MathF.Ceiling(((bounds.X + bounds.Width) * scale) + offsetX);
        float y1 = MathF.Ceiling(viewHeight - (bounds.Y * scale));
        // A new scissor replaces the old one instead of nesting, so the overlap with the outer
        // clip is worked out here.
        if (clipDepth > 0)
        {
            Rectangle outer = clips[clipDepth - 1];
            x0 = MathF.Max(x0, outer.X);
            y0 = MathF.Max(y0, outer.Y);
            x1 = MathF.Min(x1, outer.X + outer.Width);
            y1 = MathF.Min(y1, outer.Y + outer.Height);
        }
        // Returns false with nothing pushed; the caller must then not call PopClip.
        if (x1 <= x0 || y1 <= y0)
            return false;
        if (clipDepth == MaxClipDepth)
        {
            // Deeper masks than this clip no further; the children still draw.
            clipDepth++;
            return true;
        }
        var clip = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        clips[clipDepth++] = clip;
        Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
        return true;
    }

    private void PopClip()
    {
        clipDepth--;
        // A level beyond the array started no scissor, so the one in force stays.
        if (clipDepth >= MaxClipDepth)
            return;
        if (clipDepth == 0)
        {
            Raylib.EndScissorMode();
            return;
        }
        // The stored rectangle already includes all clips outside it, so setting it again is
        // enough.
        Rectangle outer = clips[clipDepth - 1];
        Raylib.BeginScissorMode((int)outer.X, (int)outer.Y, (int)outer.Width, (int)outer.Height);
    }

    // ---- text ----

    private void DrawText(UiText text, in UiRect rect, in Matrix3x2 m)
    {
        if (text.Text.Length == 0)
            return;
        Rgba c = text.DrawnColor;
        if (c.A == 0)
            return;
        // The lengths of the matrix rows are the scales along x and y, free of any turn.
        float kx = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
        float ky = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        // A collapsed element has nothing to show, and the reciprocals below would blow up.
        if (kx < 1e-4f || ky < 1e-4f)
            return;
        // Has to run before the bytes, line starts and version are read below.
        text.PrepareUtf8();
        int pixels = Math.Clamp(UiText.DrawnPixels(text.FontSize, scale), MinFontPixels, MaxFontPixels);
        int slot = FontSlotFor(text, pixels);
        FontEntry font = fonts[slot];
        fixed (byte* bytes = text.Utf8)
        {
            // Widths are measured again only when the text, the font or size behind the slot, or
            // the renderer changed.
            if (text.MeasuredVersion != text.Utf8Version || text.MeasuredSlot != slot || !ReferenceEquals(text.MeasuredOwner, this))
            {
                for (int i = 0; i < text.LineCount; i++)
                    text.LineWidths[i] = Raylib.MeasureTextEx(font.Font, (sbyte*)(bytes + text.LineStarts[i]), pixels, font.Spacing * pixels).X;
                text.MeasuredVersion = text.Utf8Version;
                text.MeasuredSlot = slot;
                text.MeasuredOwner = this;
            }
            // Glyphs follow the element's vertical scale (a pulse grows them); widths follow along.
            float drawPixels = pixels * ky;
            // Size of one pixel in the element's own units, since positions are worked out there
            // and go through the matrix afterwards.
            float unitX = 1f / (scale * kx);
            float unitY = 1f / (scale * ky);
            float advance = drawPixels * text.LineSpacing;
            // The last line adds no gap: 20 pixels, spacing 1.2 and three lines give 20 + 2 × 24 =
            // 68.
            float block = drawPixels + ((text.LineCount - 1) * advance);
            // Alignment counts along rows of three: value 5 is column 2, row 1, so right and
            // middle.
            int column = (int)text.Alignment % 3;
            int row = (int)text.Alignment / 3;
            float top = row switch
            {
                0 => rect.Y + rect.Height,
                1 => rect.Y + (rect.Height / 2f) + (block * unitY / 2f),
                _ => rect.Y + (block * unitY),
            };
            // Negated because the pixel y axis points down while the matrix turns in y-up space.
            float rotation = -MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
            bool upright = MathF.Abs(rotation) < 0.01f;
            var color = new Color(c.R, c.G, c.B, c.A);
            for (int i = 0; i < text.LineCount; i++)
            {
                // The width was measured at the unscaled size, so it is scaled by ky like the
                // glyphs, then turned into element units.
                float width = text.LineWidths[i] * ky * unitX;
                float x = column switch
                {
                    0 => rect.X,
                    1 => rect.X + ((rect.Width - width) / 2f),
                    _ => rect.X + rect.Width - width,
                };
                float y = top - (i * advance * unitY);
                Vector2 position = ToPixels(Vector2.Transform(new Vector2(x, y), m));
                // Whole pixels keep upright glyphs as sharp as they were rasterised.
                if (upright)
                    position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
                Raylib.DrawTextPro(font.Font, (sbyte*)(bytes + text.LineStarts[i]), position, Vector2.Zero, upright ? 0f : rotation, drawPixels, font.Spacing * drawPixels, color);
            }
        }
    }

    /// <summary>
    /// Labels are placed straight in view pixels with y down, so neither scale, offset nor matrix
    /// applies.
    /// </summary>
    private void DrawLabel(ref UiLabel.Entry label)
    {
        if (label.Text.Length == 0 || label.Color.A == 0)
            return;
        // Strings cannot change, so the same string object means the stored bytes are still right.
        if (!ReferenceEquals(label.Utf8Source, label.Text))
        {
            int needed = Encoding.UTF8.GetByteCount(label.Text) + 1;
            if (label.Utf8 is null || label.Utf8.Length < needed)
                label.Utf8 = new byte[Math.Max(needed, 32)];
            int length = Encoding.UTF8.GetBytes(label.Text, 0, label.Text.Length, label.Utf8, 0);
            // Ends the text for the native calls; a reused buffer may hold the rest of a longer
            // one behind it.
            label.Utf8[length] = 0;
            label.Utf8Source = label.Text;
        }
        int pixels = Math.Clamp(label.FontSize, MinFontPixels, MaxFontPixels);
        FontEntry font = fonts[FontSlot(UiText.DefaultFont, pixels)];
        var color = new Color(label.Color.R, label.Color.G, label.Color.B, label.Color.A);
        fixed (byte* bytes = label.Utf8)
        {
            Vector2 size = Raylib.MeasureTextEx(font.Font, (sbyte*)bytes, pixels, font.Spacing * pixels);
            int column = (int)label.Alignment % 3;
            int row = (int)label.Alignment / 3;
            float x = column switch
            {
                0 => label.X,
                1 => label.X + ((label.Width - size.X) / 2f),
                _ => label.X + label.Width - size.X,
            };
            float y = row switch
            {
                0 => label.Y,
                1 => label.Y + ((label.Height - size.Y) / 2f),
                _ => label.Y + label.Height - size.Y,
            };
            Raylib.DrawTextEx(font.Font, (sbyte*)bytes, new Vector2(MathF.Round(x), MathF.Round(y)), pixels, font.Spacing * pixels, color);
        }
    }

    private int FontSlotFor(UiText text, int pixels)
    {
        // Comparing the path by reference is cheap and errs only towards a dictionary lookup,
        // which finds the same slot for an equal path.
        if (ReferenceEquals(text.FontSlotOwner, this) && text.FontSlotPixels == pixels && ReferenceEquals(text.FontSlotPath, text.Font))
            return text.FontSlot;
        int slot = FontSlot(text.Font, pixels);
        text.FontSlot = slot;
        text.FontSlotPixels = pixels;
        text.FontSlotPath = text.Font;
        text.FontSlotOwner = this;
        return slot;
    }

    private int FontSlot(string path, int pixels)
    {
        if (fontSlots.TryGetValue((path, pixels), out int slot))
            return slot;
        // The entry is added even when the built-in font had to stand in, so each path and size is
        // loaded once.
        slot = fonts.Count;
        fonts.Add(LoadFont(path, pixels));
        fontSlots[(path, pixels)] = slot;
        return slot;
    }

    // The file is read once; each pixel size gets its own glyph sheet, so upright text is drawn 1:1.
    private FontEntry LoadFont(string path, int pixels)
    {
        if (!fontFiles.TryGetValue(path, out byte[]? data))
        {
            string? file = Assets.Resolve(path, fontExtensions);
            data = file is null ? null : ReadFont(file);
            if (file is null)
                Log.Error("font not found: " + path + "; texts use the built-in font");
            fontFiles[path] = data;
        }
        if (data is not null)
        {
            Font font = Raylib.LoadFontFromMemory(".ttf", data, pixels, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                // Smooths glyphs that are turned or scaled away from their rasterised size.
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new FontEntry(font, 0f, Owned: true);
            }
            Log.Error("cannot read the font " + path + "; texts use the built-in font");
            // Later sizes of this font now go directly to the built-in one.
            fontFiles[path] = null;
        }
        // The built-in bitmap font wants a little room between letters.
        return new FontEntry(Raylib.GetFontDefault(), 0.1f, Owned: false);
    }

    // The bytes of a font file that passes the structure check, else null after one error line:
    // the native loader would crash on a damaged file rather than fail.
    private static byte[]? ReadFont(string file)
    {
        string? fault;
        byte[]? data = null;
        try
        {
            data = File.ReadAllBytes(file);
            fault = FontFile.Check(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be read is reported the same way as one that fails the check.
            fault = e.Message;
        }
        if (fault is null)
            return data;
        Log.Error("cannot read the font " + file + ": " + fault + "; texts use the built-in font");
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
            list.Add(c);
        // Latin-1 and Latin Extended-A: accented names, "×", "°", "±". The capital J with a hat
        // is taller than the line and only makes the rasteriser complain.
        for (int c = 160; c <= 383; c++)
        {
            if (c != 0x134)
                list.Add(c);
        }
        // The list comes to 95 + 223 + 18 = 336 code points, and each addition enlarges every
        // glyph sheet.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x266A, 0x266B]);
        return [.. list];
    }

    /// <summary>
    /// V0 is the upper edge and V1 the lower one, both as fractions of the texture.
    /// </summary>
    private readonly record struct Region(uint Texture, float U0, float V0, float U1, float V1);

    /// <summary>
    /// Spacing is a share of the font size, so 0.1 at 20 pixels puts 2 pixels between letters.
    /// </summary>
    private readonly record struct FontEntry(Font Font, float Spacing, bool Owned);
}
