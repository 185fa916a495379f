/*
 * Checks how Transform turns angles, scale and parents into a world pose and back. Each test sets
 * a pose through one property and reads it through another straight away, with no frame run in
 * between; Near or a quaternion dot product absorbs the float error.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 0f, 45f)]
    [InlineData(20f, 130f, 250f)]
    [InlineData(66.64f, 178.2f, 204.5f)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var obj = new GameObject("o");
        obj.Transform.EulerAngles = new Vector3(x, y, z);
        Quaternion again = Transform.FromEuler(obj.Transform.EulerAngles);
        // Rotations are compared, not angles, because different angles can name the same turn. Abs
        // is needed as q and -q are one rotation; 0.99999 allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(again, obj.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void A_quarter_turn_about_y_points_forward_to_the_right()
    {
        var obj = new GameObject("o");
        obj.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        Near(Vector3.UnitX, obj.Transform.Forward);
        Near(new Vector3(0f, 90f, 0f), obj.Transform.EulerAngles);
    }

    [Fact]
    public void A_child_moves_scales_and_turns_with_its_parent()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0), then moved by 10 along X.
        Near(new Vector3(12f, 0f, 0f), child.Transform.Position);

        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        Near(new Vector3(2f, 5f, 0f), child.Transform.Position);

        child.Transform.Position = new Vector3(0f, 5f, 4f);
        // The way back: the child is 4 along world Z from its parent, which the inverse turn makes
        // -4 on local X and the scale of 2 halves.
        Near(new Vector3(-2f, 0f, 0f), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1f, 2f, 3f);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(5f, 0f, 0f);
        b.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        a.Transform.SetParent(b.Transform);
        Near(new Vector3(1f, 2f, 3f), a.Transform.Position);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        c.Transform.SetParent(b.Transform, worldPositionStays: false);
        Near(new Vector3(0f, 1f, 0f), c.Transform.LocalPosition);
        // a already hangs under b, so this would close a loop of parents.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(a.Transform));
    }
}
