/*
 * Checks how templates and atlas sprites get from files on disk into the scene, and what callers
 * receive when a file is missing. The template tests write one Row template and load it through
 * TemplateCopy and GameTools, which treat its authored placement differently. The atlas tests
 * write a small picture with its sprite table, then ask AtlasManager for sprites by atlas and
 * sprite name. Both fixtures write their content in the constructor, before any load, and failures
 * are read from the Errors list that EngineTest provides.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Core;
using Beatweight.Tests.Engine;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

public sealed class RemoveNameTests
{
    /// <summary>
    /// The cut falls at the last opening bracket: "Item(1)(Clone)" keeps its "(1)", where a cut at
    /// the first bracket would leave "Item". "Odd(x" shows that no closing bracket is needed, and a
    /// name without brackets passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("Road(Clone)", "Road")]
    [InlineData("Item(1)(Clone)", "Item(1)")]
    [InlineData("SongItem(Clone)", "SongItem")]
    [InlineData("Plain", "Plain")]
    [InlineData("Odd(x", "Odd")]
    public void The_copy_suffix_comes_off_the_name(string name, string expected) => Assert.Equal(expected, TemplateCopy.RemoveName(name));
}

public sealed class GameToolsTests : EngineTest
{
    private readonly ContentFixture content;

    public GameToolsTests()
    {
        content = new ContentFixture(DataDir);
        // Position, rotation and scale all differ from the neutral values, so a reset can be told
        // apart from a value that was kept.
        content.Write("Prefabs/Test/Row.json", """
            { "name": "Row", "position": [3, 4, 5], "rotation": [0, 0, 30], "scale": [2, 2, 2],
              "components": [ { "type": "RectTransform", "sizeDelta": [300, 80] } ] }
            """);
    }

    [Fact]
    public void A_plain_template_becomes_the_parents_last_child_with_a_neutral_placement_and_its_own_name()
    {
        var parent = new GameObject("Parent");
        // Takes index 0, so finding the row at index 1 proves it was added last.
        _ = new GameObject("Earlier", parent.Transform);

        GameObject row = TemplateCopy.ResourceLoad("Prefabs/Test/Row", parent.Transform)!;

        Assert.Equal("Row", row.Name);
        Assert.Same(parent.Transform.GetChild(1), row.Transform);
        Assert.Equal(Vector3.Zero, row.Transform.LocalPosition);
        Assert.Equal(Vector3.One, row.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, row.Transform.LocalRotation);
    }

    [Fact]
    public void A_row_template_keeps_its_size_and_rotation_and_a_screen_template_takes_the_canvas_size()
    {
        var uiRig = new UiRig();
        Transform layer = Beatweight.Core.GameCommons.FirstLayer;

        GameObject row = GameTools.ResourceLoadRect("Prefabs/Test/Row", layer)!;
        GameObject screen = GameTools.ResourceLoadPanel("Prefabs/Test/Row", layer)!;

        Assert.Equal(new Vector2(300f, 80f), row.GetComponent<RectTransform>()!.Size);
        Assert.NotEqual(Quaternion.Identity, row.Transform.LocalRotation);
        // Same template as the row, other loader: the authored 300 by 80 gives way to 720 by 1560,
        // and position (3, 4, 5) and scale 2 return to neutral.
        Assert.Equal(new Vector2(720f, 1560f), screen.GetComponent<RectTransform>()!.Size);
        Assert.Equal(Vector3.Zero, screen.Transform.LocalPosition);
        Assert.Equal(Vector3.One, screen.Transform.LocalScale);
        uiRig.Step();
    }

    [Fact]
    public void A_missing_template_is_reported_with_its_path_and_the_loaders_hand_back_nothing()
    {
        var parent = new GameObject("Parent");

        Assert.Null(TemplateCopy.ResourceLoad<GameObject>("Prefabs/Test/Gone"));
        Assert.Null(TemplateCopy.ResourceLoad("Prefabs/Test/Gone", parent.Transform));
        Assert.Null(GameTools.ResourceLoadPanel("Prefabs/Test/Gone", parent.Transform));

        // Three loads give three identical messages, one each, whichever loader was asked. The
        // path follows the word "path" without a space, and the comparison is exact.
        Assert.Equal(3, Errors.Count(e => e == "the path obj is null, check the pathPrefabs/Test/Gone"));
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void Clearing_the_children_destroys_them_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f));
        var parent = new GameObject("Parent");
        GameObject a = new("A", parent.Transform), b = new("B", parent.Transform);

        TemplateCopy.ClearAllChild(parent);
        // Clearing only schedules the destruction, so code later in the same frame still meets
        // live children. The step below carries it out.
        Assert.False(a.IsDestroyed);
        host.Step();

        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Equal(0, parent.Transform.ChildCount);
    }
}

public sealed class AtlasManagerTests : EngineTest
{
    private readonly ContentFixture content;

    public AtlasManagerTests()
    {
        content = new ContentFixture(DataDir);
        Directory.CreateDirectory(Path.Combine(content.Root, "Atlas"));
        UiTestKit.WritePng(Path.Combine(content.Root, "Atlas", "Game.png"), 8, 4, (x, y) => Rgba.White);
        // The picture is 8 by 4, split into two 4 by 4 sprites side by side: cj_st starts at x 0
        // and cj_ex at x 4.
        content.Write("Atlas/Game.json", """
            { "sprites": { "cj_st": { "x": 0, "y": 0, "w": 4, "h": 4 }, "cj_ex": { "x": 4, "y": 0, "w": 4, "h": 4 } } }
            """);
    }

    [Fact]
    public void An_atlas_is_read_once_and_every_later_sprite_comes_from_the_kept_copy()
    {
        Sprite? star = AtlasManager.Instance.LoadSprite("Game", "cj_st");
        // Gone from disk: only the kept atlas can answer now.
        File.Delete(Path.Combine(content.Root, "Atlas", "Game.json"));
        Sprite? praise = AtlasManager.Instance.LoadSprite("Game", "cj_ex");

        Assert.Equal("cj_st", star?.Name);
        Assert.Equal("cj_ex", praise?.Name);
        // Counts atlases, not sprites: two sprites came from one entry.
        Assert.Equal(1, AtlasManager.Instance.LoadedCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_sprite_the_atlas_lacks_gives_nothing_and_no_log()
    {
        // Unlike a missing atlas, a missing sprite in a known atlas is silent, so callers must
        // handle null themselves.
        Assert.Null(AtlasManager.Instance.LoadSprite("Game", "cj_nope"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_missing_atlas_is_reported_once_and_kept_as_missing()
    {
        Assert.Null(AtlasManager.Instance.LoadSprite("Nope", "a"));
        // Asks for another sprite name, so what must be remembered is the missing atlas and not
        // just the missing sprite.
        Assert.Null(AtlasManager.Instance.LoadSprite("Nope", "b"));

        // Both messages come from the first request; the second adds none. The failed atlas still
        // counts as an entry in LoadedCount.
        Assert.Equal(["sprite atlas not found: Atlas/Nope", "the atlas is null, check the pathAtlas/Nope"], Errors);
        Assert.Equal(1, AtlasManager.Instance.LoadedCount);
    }

    [Fact]
    public void A_missing_sprite_leaves_the_image_showing_nothing_and_a_found_one_shows_it_again()
    {
        var image = new GameObject("Image").AddComponent<UiImage>();

        // A null sprite hides the image through its alpha alone. The image stays a raycast target,
        // so it can still be hit while nothing shows.
        GameTools.SetSprite(image, AtlasManager.Instance.LoadSprite("Game", "cj_nope"));
        Assert.Equal(0, image.Color.A);
        Assert.True(image.RaycastTarget);

        // Setting a found sprite must bring alpha back from 0 to 255, or an image once hidden
        // would stay invisible.
        GameTools.SetSprite(image, AtlasManager.Instance.LoadSprite("Game", "cj_st"));
        Assert.Equal(255, image.Color.A);
        Assert.Equal("cj_st", image.Sprite?.Name);
    }
}
