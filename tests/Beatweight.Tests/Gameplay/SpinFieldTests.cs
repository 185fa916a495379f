/*
 * Runs three spinning pickups in one scene to check that only those near the camera turn. Each
 * stage moves the camera or a pickup, steps ten frames on the CourseRig and compares local
 * rotations. The stages build on each other, so their order matters.
 */
using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

/// <summary>The course's pickups spin near the run camera only, turned by one tick for all of them.</summary>
public sealed class SpinFieldTests : EngineTest
{
    [Fact]
    public void Pickups_near_the_camera_spin_and_bob_those_far_ahead_or_parked_stay_and_start_once_the_camera_comes()
    {
        var rig = new CourseRig();
        Transform course = GameCommons.ScenesParents.Transform;
        Spin Coin(float z)
        {
            // The outer object holds the place on the course and the child carries the Spin, so
            // the turn and the bob show up in the child's local values alone.
            var item = new GameObject("Money", course);
            item.Transform.Position = new Vector3(0f, 0.5f, z);
            var coin = new GameObject("Coin", item.Transform);
            return coin.AddComponent(new Spin { Speed = 200f, Bob = 0.06f });
        }
        GameCommons.PlayerCameraTrans.Position = new Vector3(0f, 1.4f, 0f);
        Spin near = Coin(20f);
        Spin far = Coin(500f);
        Spin parked = Coin(Common.HidePos.Z);
        rig.Frames(10);

        Assert.NotEqual(Quaternion.Identity, near.Transform.LocalRotation);
        Assert.NotEqual(0f, near.Transform.LocalPosition.Y);
        Assert.Equal(Quaternion.Identity, far.Transform.LocalRotation);
        Assert.Equal(Quaternion.Identity, parked.Transform.LocalRotation);

        // A parked pickup placed ahead (as a course build does), and the camera runs up to the far one.
        parked.Transform.Parent!.Position = new Vector3(0f, 0.5f, 30f);
        GameCommons.PlayerCameraTrans.Position = new Vector3(0f, 1.4f, 450f);
        // With the camera at 450 the far pickup is 50 ahead and the near one 430 behind, so the
        // near one must keep exactly this rotation.
        Quaternion left = near.Transform.LocalRotation;
        rig.Frames(10);
        Assert.NotEqual(Quaternion.Identity, far.Transform.LocalRotation);
        Assert.Equal(left, near.Transform.LocalRotation);
        GameCommons.PlayerCameraTrans.Position = new Vector3(0f, 1.4f, 0f);
        rig.Frames(10);
        Assert.NotEqual(Quaternion.Identity, parked.Transform.LocalRotation);

        // Three pickups less one gives 2 with no frame stepped in between.
        Scene.DestroyImmediate(far.GameObject);
        Assert.Equal(2, SpinField.Count);
    }
}
