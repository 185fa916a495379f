/*
 * Tests that damaged or oversized input is contained: a bad sprite is dropped with one error, and
 * a long log line is cut.
 */
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

/// <summary>Faults the fuzz tests found in damaged content, kept as plain cases.</summary>
public sealed class DamagedContentTests : EngineTest
{
    /// <summary>
    /// In 32-bit arithmetic 2,000,000,000 + 2,000,000,000 wraps to -294,967,296, which would pass a
    /// plain check against the texture width. 1e30 does not fit an int at all, and -1 starts
    /// outside the texture.
    /// </summary>
    [Theory]
    [InlineData(2_000_000_000, 0, 2_000_000_000, 10)]
    [InlineData(0, 2_000_000_000, 10, 2_000_000_000)]
    [InlineData(1e30, 0, 1e30, 10)]
    [InlineData(-1, 0, 10, 10)]
    public void A_sprite_whose_huge_rectangle_wraps_round_is_refused(double x, double y, double w, double h)
    {
        string content = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Atlas"));
        File.Copy(Path.Combine(RepoPaths.Assets, "Atlas", "Common.png"), Path.Combine(content, "Atlas", "Common.png"));
        File.WriteAllText(Path.Combine(content, "Atlas", "Bad.json"),
            $$"""{ "texture": "Common.png", "sprites": { "bad": { "x": {{x:R}}, "y": {{y:R}}, "w": {{w:R}}, "h": {{h:R}} }, "good": { "x": 0, "y": 0, "w": 4, "h": 4 } } }""");
        Storage.Configure(DataDir, content);

        SpriteAtlas atlas = SpriteAtlas.Load("Atlas/Bad")!;

        // Only the faulty entry is refused; its neighbour in the same file still loads.
        Assert.Equal(["good"], atlas.SpriteNames);
        Assert.StartsWith("sprite bad of atlas Atlas/Bad lies outside", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(10, 10)]
    [InlineData(Log.MaxLineLength, Log.MaxLineLength)]
    [InlineData(Log.MaxLineLength + 1, Log.MaxLineLength)]
    [InlineData(5_000_000, Log.MaxLineLength)]
    public void A_log_line_is_never_longer_than_the_cap(int length, int kept)
    {
        Log.Error(new string('a', length));

        string line = Assert.Single(Errors);
        Assert.Equal(kept, line.TakeWhile(c => c == 'a').Count());
        // The note on what was cut follows the kept characters: one character over the cap ends in
        // "…(1 more)", while a line of exactly the cap gets no note.
        Assert.Equal(length == kept ? string.Empty : "…(" + (length - kept) + " more)", line[kept..]);
    }
}
