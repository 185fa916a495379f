/*
 * Loads sprite atlases and single images from a content folder on disk and checks their sprites,
 * the error lines for broken input and how an image takes its sprite's size. The constructor sets
 * up the folder with one picture, Game.png, but no index. A test that needs an index writes its
 * own with WriteIndex before it calls SpriteAtlas.Load. A failed load gives null and a line in
 * Errors instead of an exception.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using static Beatweight.Tests.Engine.UiTestKit;

namespace Beatweight.Tests.Engine;

/// <summary>Atlases and sprites read from a content folder of the test's own.</summary>
public sealed class UiSpriteTests : EngineTest
{
    private readonly string content;

    public UiSpriteTests()
    {
        // The content folder lies inside DataDir, so a texture path that climbs out of it can
        // still point into the test's own directory.
        content = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Atlases"));
        Storage.Configure(DataDir, content);
        // 64 × 32: a red square on the left, a green one on the right.
        WritePng(Path.Combine(content, "Atlases", "Game.png"), 64, 32, (x, _) => x < 32 ? new Rgba(255, 0, 0) : new Rgba(0, 255, 0));
    }

    [Fact]
    public void An_atlas_loads_by_asset_path_and_hands_out_its_sprites_by_name()
    {
        // The index names no texture, so the image is the Game.png beside it. The first sprite
        // also leaves out pivot and border, and must then report no border.
        WriteIndex("Game", """
            {
              "sprites": {
                "cj_st": { "x": 0, "y": 0, "w": 32, "h": 32 },
                "cj_st_hui": { "x": 32, "y": 0, "w": 32, "h": 16, "pivot": [0, 1], "border": [4, 5, 6, 7] }
              }
            }
            """);
        SpriteAtlas atlas = SpriteAtlas.Load("Atlases/Game")!;

        Assert.Equal("Game", atlas.Name);
        Assert.Equal(2, atlas.Count);
        Sprite lit = atlas.GetSprite("cj_st")!;
        Assert.Equal(new SpriteRect(0, 0, 32, 32), lit.Rect);
        Assert.Equal(Path.Combine(content, "Atlases", "Game.png"), lit.TexturePath);
        Assert.False(lit.HasBorder);
        Sprite unlit = atlas.GetSprite("cj_st_hui")!;
        Assert.Equal(new Vector2(32, 16), unlit.Size);
        Assert.Equal(new Vector2(0, 1), unlit.Pivot);
        Assert.Equal(new Vector4(4, 5, 6, 7), unlit.Border);
        // An unknown name gives null without an error line, as the empty Errors below confirms.
        Assert.Null(atlas.GetSprite("cj_ex"));
        Assert.Empty(Errors);
    }

    public static TheoryData<string, string, string> BrokenAtlases => new()
    {
        // case, index text (null: no index file), the error line's telling part
        { "no index", "", "sprite atlas not found: Atlases/Game" },
        { "not JSON", "{ sprites: ", "cannot be read" },
        { "image missing", """{ "texture": "Other.png", "sprites": {} }""", "cannot read the image" },
        { "image outside the content folder", """{ "texture": "../../secret.png", "sprites": {} }""", "outside the content folder" },
    };

    /// <summary>
    /// The error text is compared as well as the null, so a case cannot pass by failing for another
    /// reason. No secret.png is written, yet its error must name the folder and not an unreadable
    /// image.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenAtlases))]
    public void A_broken_atlas_loads_as_nothing_with_an_error_line(string situation, string index, string error)
    {
        // Without index text no Game.json is written, and the constructor made none, so the load
        // finds only the picture.
        if (index.Length > 0)
            WriteIndex("Game", index);
        Assert.Null(SpriteAtlas.Load("Atlases/Game"));
        Assert.True(Errors.Any(e => e.Contains(error, StringComparison.Ordinal)), situation + ": " + string.Join(" | ", Errors));
    }

    [Fact]
    public void A_sprite_outside_its_image_is_left_out_and_the_rest_of_the_atlas_loads()
    {
        // The image is 64 wide and "fat" would reach x 40 + 32 = 72, so it is dropped alone;
        // "thin" fits and stays.
        WriteIndex("Game", """
            { "sprites": { "fat": { "x": 40, "y": 0, "w": 32, "h": 32 }, "thin": { "x": 0, "y": 0, "w": 8, "h": 8 } } }
            """);
        SpriteAtlas atlas = SpriteAtlas.Load("Atlases/Game")!;
        Assert.Null(atlas.GetSprite("fat"));
        Assert.NotNull(atlas.GetSprite("thin"));
        Assert.Contains(Errors, e => e.Contains("sprite fat", StringComparison.Ordinal));
    }

    [Fact]
    public void A_whole_image_loads_as_one_sprite_of_its_pixel_size()
    {
        Sprite sprite = Sprite.Load("Atlases/Game")!;
        Assert.Equal(new SpriteRect(0, 0, 64, 32), sprite.Rect);
        Assert.Null(Sprite.Load("Atlases/Missing"));
        Assert.Contains(Errors, e => e.Contains("Atlases/Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Set_native_size_gives_the_image_its_sprite_s_pixel_size_around_the_same_anchor()
    {
        WriteIndex("Game", """{ "sprites": { "cj_perfect": { "x": 0, "y": 0, "w": 30, "h": 20 } } }""");
        Canvas canvas = Canvas("Layer");
        var tip = new GameObject("good", canvas.Transform);
        RectTransform rect = tip.AddComponent<RectTransform>();
        rect.Stretch();
        UiImage image = tip.AddComponent<UiImage>();
        // The image has no sprite yet, so there is no native size to take and the stretched size
        // must stay.
        image.SetNativeSize();
        Assert.Equal(new Vector2(720, 1560), rect.Size);

        image.Sprite = SpriteAtlas.Load("Atlases/Game")!.GetSprite("cj_perfect");
        // Bringing the anchors together at the centre keeps the element centred on (360, 780)
        // while its size becomes 30 by 20.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        image.SetNativeSize();
        Assert.Equal(new Vector2(30, 20), rect.Size);
        Assert.Equal(new Vector2(360, 780), rect.CanvasRect.Center);
    }

    /// <summary>
    /// NaN has its own row because it compares false with both bounds, so a plain clamp would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_fill_amount_stays_between_zero_and_one(float set, float expected)
    {
        var image = new UiImage { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// Puts the index beside the picture of the same name, where "Atlases/" plus that name finds
    /// it.
    /// </summary>
    private void WriteIndex(string name, string json) => File.WriteAllText(Path.Combine(content, "Atlases", name + ".json"), json);
}
