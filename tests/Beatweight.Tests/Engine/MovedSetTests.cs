/*
 * Checks that MovedSet hands out a member once after its object moved, whether the object moved
 * itself or an ancestor did, and nothing while it stands still. Take empties the pending moves
 * into a new list, so each call also sets the starting point for the next one. The steps therefore
 * build on each other and must stay in order.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class MovedSetTests : EngineTest
{
    private sealed class Marker : Component;

    [Fact]
    public void A_member_is_taken_once_after_each_way_its_object_can_move_and_never_when_it_stands_still()
    {
        var set = new MovedSet<Marker>();
        var grand = new GameObject("grand");
        var parent = new GameObject("parent", grand.Transform);
        Marker marker = new GameObject("marker", parent.Transform).AddComponent<Marker>();
        Marker still = new GameObject("still").AddComponent<Marker>();
        var other = new GameObject("other");
        set.Add(marker);
        set.Add(still);
        // Adding the marker a second time must change nothing: the count stays 2, and the marker
        // is taken once, not twice.
        set.Add(marker);
        Assert.Equal(2, set.Count);

        // New members count as moved; then nothing moves.
        Assert.Equal([marker, still], Take(set).OrderBy(m => m.GameObject.Name == "still"));
        Assert.Empty(Take(set));

        (string Why, Action Move)[] moves =
        [
            ("its own position", () => marker.Transform.LocalPosition += Vector3.UnitX),
            ("its parent's scale", () => parent.Transform.LocalScale = new Vector3(1f, 1f, 3f)),
            ("its grandparent, its pose read in between", () =>
            {
                // Reading the world position must not use up or hide a move, whether the read
                // comes before it, as here, or between two moves, as in the next case.
                _ = marker.Transform.Position;
                grand.Transform.Position += Vector3.UnitZ;
            }),
            ("twice, read between the moves", () =>
            {
                parent.Transform.LocalPosition += Vector3.UnitY;
                _ = marker.Transform.Position;
                parent.Transform.LocalPosition += Vector3.UnitY;
            }),
            ("a new parent", () => marker.Transform.SetParent(other.Transform)),
            ("the new parent moving", () => other.Transform.Position += Vector3.UnitZ),
        ];
        // The order of the cases matters: the last one moves other, which carries the marker only
        // after the case before it has changed the parent. The marker that never moves must not
        // show up in any of them.
        foreach ((string why, Action move) in moves)
        {
            move();
            Assert.True(Take(set).SequenceEqual([marker]), why);
            Assert.True(Take(set).Count == 0, why + ", then standing still");
        }

        // A member that moves itself while handled is taken again next time, then rests.
        marker.Transform.LocalPosition += Vector3.UnitX;
        List<Marker> handled = Take(set);
        // This change comes after the marker was taken, so it belongs to the next take and must
        // not be lost with the one being handled.
        handled[0].Transform.LocalScale = new Vector3(2f);
        Assert.Equal([marker], Take(set));
        Assert.Empty(Take(set));

        // A member removed is not taken, even if it moved just before.
        marker.Transform.LocalPosition += Vector3.UnitX;
        set.Remove(marker);
        Assert.Empty(Take(set));
        Assert.Equal(1, set.Count);
    }

    private static List<Marker> Take(MovedSet<Marker> set)
    {
        var into = new List<Marker>();
        set.TakeMoved(into);
        return into;
    }
}
