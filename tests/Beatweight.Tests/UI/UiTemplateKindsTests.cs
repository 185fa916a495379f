/*
 * Checks that UI components described in template JSON come out with the right sprites, colours
 * and layout values. The constructor fills a content folder with one small atlas, an image plus
 * its JSON sprite table. Build then writes a prefab around the component text a test hands it and
 * instantiates it. The tests read the resulting components, and the Errors list shows what loading
 * complained about.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.UI;

public sealed class UiTemplateKindsTests : EngineTest
{
    private readonly ContentFixture content;

    public UiTemplateKindsTests()
    {
        content = new ContentFixture(DataDir);
        Directory.CreateDirectory(Path.Combine(content.Root, "Atlas"));
        UiTestKit.WritePng(Path.Combine(content.Root, "Atlas", "Common.png"), 16, 8, (x, y) => Rgba.White);
        // The table must fit the 16 by 8 image above: panel takes the left 8 columns, knob a 6 by
        // 6 square starting at column 8.
        content.Write("Atlas/Common.json", """{ "sprites": { "panel": { "x": 0, "y": 0, "w": 8, "h": 8, "border": [2, 2, 2, 2] }, "knob": { "x": 8, "y": 0, "w": 6, "h": 6 } } }""");
    }

    /// <summary>
    /// The text is spliced into the array after a RectTransform, so a caller may pass several
    /// component objects separated by commas, without brackets. Each call overwrites the same
    /// prefab path.
    /// </summary>
    private GameObject Build(string components)
    {
        content.Write("Prefabs/Test/Ui.json", "{ \"name\": \"Ui\", \"components\": [ { \"type\": \"RectTransform\" }, " + components + " ] }");
        return Templates.Instantiate("Prefabs/Test/Ui")!;
    }

    /// <summary>
    /// The rows cover one combined "atlas:name" string and separate fields, where the atlas may be
    /// given with or without its "Atlas/" folder.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "UiImage", "sprite": "Atlas/Common:panel" }""", "panel")]
    [InlineData("""{ "type": "UiImage", "atlas": "Common", "spriteName": "knob" }""", "knob")]
    [InlineData("""{ "type": "UiImage", "atlas": "Atlas/Common", "spriteName": "panel" }""", "panel")]
    public void An_image_names_its_sprite_by_atlas_and_name(string component, string sprite)
    {
        UiImage image = Build(component).GetComponent<UiImage>()!;

        Assert.Equal(sprite, image.Sprite?.Name);
        Assert.Equal(255, image.Color.A);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_image_whose_sprite_is_missing_shows_nothing_and_says_which()
    {
        UiImage image = Build("""{ "type": "UiImage", "sprite": "Atlas/Common:gone" }""").GetComponent<UiImage>()!;

        Assert.Null(image.Sprite);
        // Alpha 0 hides the image, where a found sprite with no colour given has 255.
        Assert.Equal(0, image.Color.A);
        Assert.Equal(["sprite atlas Atlas/Common has no sprite gone"], Errors);
    }

    [Fact]
    public void Images_texts_buttons_and_groups_take_their_properties()
    {
        // Colours come in two forms here: hex with alpha last, where 80 is 128, and an array of
        // three numbers, which must equal Rgba built from those three.
        GameObject obj = Build("""
            { "type": "UiImage", "sprite": "Atlas/Common:knob", "nativeSize": true, "color": "#FF000080", "raycastTarget": false,
              "imageType": "Sliced", "fillAmount": 0.25, "fillMethod": "Radial360", "fillOrigin": "Top", "fillClockwise": false, "preserveAspect": true },
            { "type": "UiText", "text": "Hello", "fontSize": 31, "alignment": "UpperLeft", "color": [1, 2, 3] },
            { "type": "UiButton", "interactable": false },
            { "type": "UiLayoutGroup", "axis": "Horizontal", "spacing": 4, "padding": [1, 2, 3, 4], "fitContent": true },
            { "type": "UiMask" }
            """);

        UiImage image = obj.GetComponent<UiImage>()!;
        // nativeSize takes the size from the sprite, so knob's 6 by 6 lands in the RectTransform.
        Assert.Equal(new Vector2(6f, 6f), obj.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(new Rgba(255, 0, 0, 128), image.Color);
        Assert.False(image.RaycastTarget);
        Assert.Equal((ImageType.Sliced, 0.25f, FillMethod.Radial360, FillOrigin.Top, false, true),
            (image.Type, image.FillAmount, image.FillMethod, image.FillOrigin, image.FillClockwise, image.PreserveAspect));
        UiText text = obj.GetComponent<UiText>()!;
        Assert.Equal(("Hello", 31f, TextAlign.UpperLeft, new Rgba(1, 2, 3)), (text.Text, text.FontSize, text.Alignment, text.Color));
        Assert.False(obj.GetComponent<UiButton>()!.Interactable);
        UiLayoutGroup group = obj.GetComponent<UiLayoutGroup>()!;
        Assert.Equal((LayoutAxis.Horizontal, 4f, new Vector4(1, 2, 3, 4), true), (group.Axis, group.Spacing, group.Padding, group.FitContent));
        Assert.NotNull(obj.GetComponent<UiMask>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_misspelt_ui_property_is_reported()
    {
        // The letters of "text" are swapped on purpose; the report must name both the component
        // and the unknown property.
        Build("""{ "type": "UiText", "txet": "Hello" }""");

        Assert.Contains(Errors, e => e.Contains("UiText has no property \"txet\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Templates_and_the_screens_share_one_copy_of_an_atlas()
    {
        UiImage image = Build("""{ "type": "UiImage", "sprite": "Atlas/Common:panel" }""").GetComponent<UiImage>()!;
        // Gone from disk: the screens can only get the sprite from the copy the template loaded.
        File.Delete(Path.Combine(content.Root, "Atlas", "Common.json"));

        // The short name "Common" must lead to the entry loaded as "Atlas/Common", hence the same
        // instance and a count of one.
        Assert.Same(image.Sprite, Beatweight.UI.AtlasManager.Instance.LoadSprite("Common", "panel"));
        Assert.Equal(1, ContentCache.CountOf<SpriteAtlas>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_ui_kinds_are_there_again_after_a_reset()
    {
        World.Reset();
        // Storage is pointed at the content folder again after the reset, before the component
        // kinds are asked for.
        Storage.Configure(DataDir, content.Root);

        Assert.True(Templates.HasComponent("UiImage") && Templates.HasComponent("UiScrollList") && Templates.HasComponent("Canvas"));
    }
}
