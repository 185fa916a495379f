/*
 * Checks the packaged atlases by reading their JSON indexes and PNG images directly, and once more
 * through the engine's own SpriteAtlas loader. Index turns an atlas's JSON into a texture name and
 * a rectangle per sprite, and the tests hold those rectangles against the image size, its pixels
 * and one another. The sprite names to look for come from a fixed list joined with the icons and
 * levels of the song catalogue, so a new song brings its own cases. Nothing is cached between
 * cases: Index reads the file again on each call.
 */
using System.Text.Json;
using Beatweight.Engine;
using Beatweight.Tests.Songs;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Content;

/// <summary>The packaged sprite atlases under assets/Atlas: every sprite the screens ask for is there and cut cleanly.</summary>
public sealed class AtlasContentTests : EngineTest
{
    /// <summary>
    /// Feeds the per-atlas theories through Atlases; an atlas left out of this list gets no check
    /// of its rectangles, borders or loading.
    /// </summary>
    private static readonly string[] AtlasNames = ["Game", "Died", "Setting", "Song", "Common"];

    // Sprites the screens set by name; the song icons and difficulty badges come from the catalogue.
    private static readonly (string Atlas, string Sprite)[] FixedSprites =
    [
        ("Game", "cj_st"), ("Game", "cj_st_hui"), ("Game", "cj_good"), ("Game", "cj_perfect"), ("Game", "cj_ex"),
        ("Died", "js_0"), ("Died", "js_1"), ("Died", "js_2"), ("Died", "js_3"), ("Died", "js_4"), ("Died", "js_5"),
        ("Died", "js_sb"), ("Died", "fat"), ("Died", "thin"),
        ("Died", "js_st"), ("Died", "js_st_hui"), ("Died", "js_s_x"), ("Died", "js_s_x_hui"),
        ("Setting", "sz_kai"), ("Setting", "sz_guan"), ("Setting", "sz_knob"),
        ("Common", "panel"), ("Common", "dialog"), ("Common", "btn_yellow"), ("Common", "btn_close"), ("Common", "white"),
    ];

    public static TheoryData<string, string> WantedSprites()
    {
        var catalogue = SongsTestCsv.Catalogue(PackagedContent.CataloguePath);
        // Songs can share an icon or a level, and a badge may also be in the fixed list; tuples
        // compare by value, so Distinct leaves one case per atlas and sprite.
        var wanted = FixedSprites
            .Concat(catalogue.Select(song => ("Song", song.icon)))
            .Concat(catalogue.Select(song => ("Died", song.level)))
            .Distinct();
        var data = new TheoryData<string, string>();
        foreach (var (atlas, sprite) in wanted)
            data.Add(atlas, sprite);
        return data;
    }

    public static TheoryData<string> Atlases() => [.. AtlasNames];

    [Theory]
    [MemberData(nameof(WantedSprites))]
    public void Every_sprite_a_screen_asks_for_is_in_its_atlas(string atlas, string sprite)
    {
        Assert.Contains(sprite, Index(atlas).Sprites.Keys);
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Every_rectangle_lies_inside_the_image_and_none_overlaps_another(string atlas)
    {
        var (texture, sprites) = Index(atlas);
        var (width, height) = PngSize(Path.Combine(AtlasFolder, texture));
        // Only the header is read for the size here; the pixels are not decoded.
        Assert.InRange(width, 1, 2048);
        Assert.InRange(height, 1, 2048);
        var rects = sprites.ToList();
        foreach (var (name, r) in rects)
        {
            Assert.True(r.W > 0 && r.H > 0, $"{name} has no size");
            // The right and bottom edges are exclusive: in an image 2048 wide, x 2000 with width
            // 48 fits and width 49 does not.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= width && r.Y + r.H <= height,
                $"{name} ({r.X},{r.Y} {r.W}x{r.H}) lies outside the {width}x{height} image");
        }
        for (int i = 0; i < rects.Count; i++)
        {
            // Starting after i compares each pair once and never a rectangle with itself.
            for (int j = i + 1; j < rects.Count; j++)
            {
                Rect a = rects[i].Value, b = rects[j].Value;
                // Two rectangles are apart if one ends before the other begins on either axis.
                // Touching is allowed: x 0 with width 10 and x 10 are apart, as 0 + 10 <= 10.
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{rects[i].Key} and {rects[j].Key} overlap");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Nine_piece_borders_leave_a_middle_to_stretch_and_every_sprite_shows_something(string atlas)
    {
        var (texture, sprites) = Index(atlas);
        PngImage image = PngImage.Load(Path.Combine(AtlasFolder, texture));
        foreach (var (name, r) in sprites)
        {
            // A sprite without a border in the index is not cut in nine, and skips these checks.
            if (r.Border is { } b)
            {
                Assert.True(b.All(v => v >= 0), $"{name} has a negative border");
                // Entries 0 and 2 are taken from the width, 1 and 3 from the height. The width
                // must keep at least one column between them: 10 and 10 fit a width of 21 but not
                // 20. The height may be used up entirely.
                Assert.True(b[0] + b[2] < r.W && b[1] + b[3] <= r.H, $"{name}'s borders {string.Join(",", b)} do not fit {r.W}x{r.H}");
            }
            int visible = 0;
            for (int y = r.Y; y < r.Y + r.H; y++)
            {
                for (int x = r.X; x < r.X + r.W; x++)
                {
                    // Fainter pixels, with alpha below 32, count as empty.
                    if (image[x, y].A >= 32)
                        visible++;
                }
            }
            // At least a tenth of the area must show, rounded down by the integer division: a 5x5
            // sprite needs 25 / 10 = 2 visible pixels.
            Assert.True(visible >= r.W * r.H / 10, $"{name} is almost empty ({visible} visible pixels)");
        }
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void The_engine_loads_each_atlas_with_all_its_sprites_and_no_error(string atlas)
    {
        SpriteAtlas? loaded = SpriteAtlas.Load("Atlas/" + atlas);

        Assert.NotNull(loaded);
        // The index read here is the measure for the engine's loader: a sprite it dropped would
        // make the counts differ.
        Assert.Equal(Index(atlas).Sprites.Count, loaded.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_song_of_the_catalogue_has_a_cover_of_its_own()
    {
        var (texture, sprites) = Index("Song");
        PngImage image = PngImage.Load(Path.Combine(AtlasFolder, texture));
        // Songs that share an icon are reduced to one entry first, or the shared picture would
        // count as two covers that look alike.
        var icons = SongsTestCsv.Catalogue(PackagedContent.CataloguePath).Select(s => s.icon).Distinct().ToList();
        // An icon missing from the atlas throws here, before the covers are compared.
        var looks = icons.Select(icon => Fingerprint(image, sprites[icon])).ToList();

        Assert.Equal(icons.Count, looks.Distinct().Count());
    }

    /// <summary>
    /// X and Y are the top left corner in image pixels; Border is null when the index gives none.
    /// </summary>
    private readonly record struct Rect(int X, int Y, int W, int H, int[]? Border);

    private static string AtlasFolder => Path.Combine(RepoPaths.Assets, "Atlas");

    /// <summary>
    /// Reads an atlas's index into values that outlive the JSON document, which is disposed on
    /// return. A missing texture, sprites or coordinate property throws, so a malformed index fails
    /// the calling test.
    /// </summary>
    private static (string Texture, Dictionary<string, Rect> Sprites) Index(string atlas)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AtlasFolder, atlas + ".json")));
        string texture = doc.RootElement.GetProperty("texture").GetString()!;
        var sprites = new Dictionary<string, Rect>(StringComparer.Ordinal);
        foreach (JsonProperty entry in doc.RootElement.GetProperty("sprites").EnumerateObject())
        {
            JsonElement e = entry.Value;
            // The border is the one optional property, hence TryGetProperty here and GetProperty
            // for the rest.
            int[]? border = e.TryGetProperty("border", out JsonElement b) ? [.. b.EnumerateArray().Select(v => v.GetInt32())] : null;
            // Add throws on a name that appears twice, where assigning by key would silently keep
            // the last one.
            sprites.Add(entry.Name, new Rect(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32(), border));
        }
        return (texture, sprites);
    }

    // Width and height from the PNG's header chunk.
    private static (int Width, int Height) PngSize(string path)
    {
        // A PNG opens with an 8-byte signature, then the header chunk's length and type (4 bytes
        // each), width and height (4 each): 24 bytes in all. ReadExactly throws if the file is
        // shorter.
        byte[] head = new byte[24];
        using (FileStream file = File.OpenRead(path))
            file.ReadExactly(head);
        Assert.True(PngImage.TryReadSize(head, out int width, out int height), path + " is not a PNG");
        return (width, height);
    }

    // The sprite's colours on a coarse grid: two covers that look alike give the same string.
    private static string Fingerprint(PngImage image, Rect r)
    {
        var text = new System.Text.StringBuilder();
        // Samples the 7 by 7 inner points at eighths of the sprite, leaving out its edges: with a
        // width of 80 the columns are 10, 20 and on to 70.
        for (int gy = 1; gy < 8; gy++)
        {
            for (int gx = 1; gx < 8; gx++)
            {
                var (red, green, blue, _) = image[r.X + (gx * r.W / 8), r.Y + (gy * r.H / 8)];
                // Keeps the top three bits of each channel, one digit from 0 to 7, so slight shade
                // differences mostly vanish: 200 and 220 both give 6, while 224 gives 7. The 49
                // points make a string of 147 digits.
                text.Append(red >> 5).Append(green >> 5).Append(blue >> 5);
            }
        }
        return text.ToString();
    }
}
