/*
 * Pins down the beat code table and the door variants worked out from it. Codes is the expected
 * table and is used twice: row by row through BeatCodes.Find, and as a complete set against
 * BeatCodes.All. A code added, removed or changed in the rules therefore has to be changed here as
 * well. The later tests cover exact matching, which rows can be raised, and the door index that
 * TrackKinds turns back into a kind and a weight change.
 */
using Beatweight.Rules;

namespace Beatweight.Tests.Rules;

public sealed class BeatCodeTableTests
{
    // code, kind, list, pool kind, weight change, block type, raising
    public static TheoryData<string, BeatCodeKind, CourseList, PoolType, int, int, RaiseSwitch> Codes => new()
    {
        { "c1", BeatCodeKind.Pickup, CourseList.Items, PoolType.Hamburger, 10, 2, RaiseSwitch.None },
        { "c2", BeatCodeKind.Pickup, CourseList.Items, PoolType.Salad, -10, 2, RaiseSwitch.None },
        { "c3", BeatCodeKind.Pickup, CourseList.Items, PoolType.Money, 0, 2, RaiseSwitch.None },
        { "c4", BeatCodeKind.Wall, CourseList.Items, PoolType.Wall, 0, 3, RaiseSwitch.None },
        { "c5", BeatCodeKind.Trampoline, CourseList.Jumps, PoolType.Trampoline, 0, 3, RaiseSwitch.None },
        { "c22", BeatCodeKind.Door, CourseList.Items, PoolType.DoorGreen, 20, 3, RaiseSwitch.None },
        { "c11", BeatCodeKind.Door, CourseList.Items, PoolType.DoorRed, -20, 3, RaiseSwitch.None },
        { "c33", BeatCodeKind.MovingDoor, CourseList.Items, PoolType.DoorGreen, 20, 3, RaiseSwitch.None },
        { "d1", BeatCodeKind.SpanStart, CourseList.Spans, PoolType.SlideRoad, 0, 1, RaiseSwitch.None },
        { "d3", BeatCodeKind.SpanStart, CourseList.Spans, PoolType.RoadEmpty, 0, 1, RaiseSwitch.None },
        { "d5", BeatCodeKind.SpanStart, CourseList.Spans, PoolType.Cube, 0, 1, RaiseSwitch.On },
        { "d7", BeatCodeKind.SpanStart, CourseList.Spans, PoolType.Glass, 0, 1, RaiseSwitch.None },
        { "d33", BeatCodeKind.SpanStart, CourseList.Spans, PoolType.RoadEmpty2, 0, 1, RaiseSwitch.None },
        { "d2", BeatCodeKind.SpanEnd, CourseList.Spans, PoolType.None, 0, 1, RaiseSwitch.None },
        { "d4", BeatCodeKind.SpanEnd, CourseList.Spans, PoolType.None, 0, 1, RaiseSwitch.None },
        { "d6", BeatCodeKind.SpanEnd, CourseList.Spans, PoolType.None, 0, 1, RaiseSwitch.Off },
        { "d8", BeatCodeKind.SpanEnd, CourseList.Spans, PoolType.None, 0, 1, RaiseSwitch.None },
        { "d44", BeatCodeKind.SpanEnd, CourseList.Spans, PoolType.None, 0, 1, RaiseSwitch.None },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_code_means_what_the_game_says(string code, BeatCodeKind kind, CourseList list, PoolType pool, int fatScale, int blockType, RaiseSwitch raising)
    {
        BeatCodeRule? rule = BeatCodes.Find(code);

        Assert.NotNull(rule);
        // Comparing the fields as one tuple shows the whole row when any of them differs.
        Assert.Equal((code, kind, list, pool, fatScale, blockType, raising), (rule.Code, rule.Kind, rule.List, rule.Pool, rule.FatScale, rule.BlockType, rule.Raising));
    }

    [Fact]
    public void The_table_holds_those_codes_and_no_others()
    {
        // Both sides are sorted by ordinal value, so the table's own order does not matter, while
        // a missing, extra or doubled code still makes the lists differ.
        var expected = Codes.Select(row => (string)row[0]).Order(StringComparer.Ordinal).ToList();

        Assert.Equal(expected, BeatCodes.All.Select(r => r.Code).Order(StringComparer.Ordinal).ToList());
    }

    /// <summary>
    /// Wrong case, a trailing space, an unknown number, a bare prefix and empty text each find
    /// nothing: Find neither trims nor ignores case.
    /// </summary>
    [Theory]
    [InlineData("C1")]
    [InlineData("c1 ")]
    [InlineData("c6")]
    [InlineData("d")]
    [InlineData("")]
    public void A_code_is_matched_exactly_or_not_at_all(string code) => Assert.Null(BeatCodes.Find(code));

    /// <summary>
    /// The seven codes are those with CourseList.Items in Codes. c5 is left out because it belongs
    /// to Jumps, and the d codes because they belong to Spans. Ordinal order puts c11 before c2.
    /// </summary>
    [Fact]
    public void Only_item_rows_stand_on_a_raised_block()
    {
        var raised = BeatCodes.All.Where(r => r.CanBeRaised).Select(r => r.Code).Order(StringComparer.Ordinal);

        Assert.Equal(["c1", "c11", "c2", "c22", "c3", "c33", "c4"], raised);
    }

    /// <summary>
    /// DoorIndex packs colour and variant into one number, and DoorKind and DoorFatScale read them
    /// back. For example, c11 with variant 3 must come back as DoorRed3 with -20, while c22 with
    /// the same variant gives DoorGreen3 with 20. Variant 0 is the kind without a number.
    /// </summary>
    [Theory]
    [InlineData("c22", 0, PoolType.DoorGreen, 20)]
    [InlineData("c11", 0, PoolType.DoorRed, -20)]
    [InlineData("c22", 3, PoolType.DoorGreen3, 20)]
    [InlineData("c11", 3, PoolType.DoorRed3, -20)]
    [InlineData("c22", 4, PoolType.DoorGreen4, 20)]
    [InlineData("c11", 4, PoolType.DoorRed4, -20)]
    public void The_two_doors_of_a_pair_share_a_variant_and_differ_in_colour(string code, int variant, PoolType kind, int fatScale)
    {
        int index = TrackKinds.DoorIndex(BeatCodes.Find(code)!, variant);

        Assert.Equal((kind, fatScale), (TrackKinds.DoorKind(index), TrackKinds.DoorFatScale(index)));
    }

    /// <summary>
    /// MovingDoorChoices is the exclusive upper end of the indexes a moving door can draw. Variants
    /// count from 0, so the fifth is number 4, and its green and red indexes must both lie outside
    /// that range.
    /// </summary>
    [Fact]
    public void A_moving_door_draws_four_green_and_four_red_never_the_fifth_variant()
    {
        var drawn = Enumerable.Range(0, TrackKinds.MovingDoorChoices).Select(TrackKinds.DoorKind).ToList();

        Assert.DoesNotContain(PoolType.DoorGreen4, drawn);
        Assert.DoesNotContain(PoolType.DoorRed4, drawn);
        // Green doors are the ones with a positive weight change, so counting positive values
        // counts the greens.
        Assert.Equal(4, Enumerable.Range(0, TrackKinds.MovingDoorChoices).Count(i => TrackKinds.DoorFatScale(i) > 0));
    }
}
