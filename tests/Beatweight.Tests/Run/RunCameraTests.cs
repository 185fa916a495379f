using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Run;

public sealed class RunCameraTests : EngineTest
{
    // A heavy runner's half width and her height, generously; the picture's sides are what a drag tests.
    private const float HalfWidth = 0.35f;
    private const float Height = 0.9f;

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_drag_to_the_side_limit_keeps_the_whole_runner_in_the_picture(int side)
    {
        using var rig = new RunRig(DataDir, (1001, 9f, "30 c3 0", 0));
        rig.Start();
        rig.Seconds(0.5f);
        Camera camera = GameCommons.PlayerCameraTrans.GameObject.GetComponent<Camera>()!;
        // As fast as a hand goes: across the whole window in a tenth of a second, and held there.
        rig.Input.PointerPosition = new Vector2(360, 800);
        rig.Input.PointerHeld = true;
        rig.Step();
        float widest = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            rig.Input.PointerPosition = new Vector2(360 + (side * Math.Min(frame, 6) * 60), 800);
            rig.Step();
            Vector3 at = RunRig.Run.player.Pos;
            foreach (Vector3 corner in new[] { new Vector3(-HalfWidth, 0f, 0f), new Vector3(HalfWidth, 0f, 0f), new Vector3(-HalfWidth, Height, 0f), new Vector3(HalfWidth, Height, 0f) })
            {
                Vector3 v = camera.ViewportPoint(at + corner, Canvas.ReferenceWidth / Canvas.ReferenceHeight);
                Assert.True(v.X is > 0f and < 1f, $"frame {frame}: her corner {corner} is out of the picture at {v}");
            }
            widest = MathF.Max(widest, MathF.Abs(RunRig.Run.player.LocalPos.X));
        }
        // The drag re-anchors at the limit, so she settles just short of it.
        Assert.True(widest > Beatweight.Rules.CourseGeometry.RoadHalfWidth - 0.1f, "she only reached " + widest);
    }

    [Fact]
    public void The_outro_camera_comes_round_to_look_her_in_the_face()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, "2 c1 0; 5 c3 0", 0));
        rig.Start();
        rig.RunUntil(() => RunRig.State == GameState.GameEnd, 900);
        // The camera's move takes three seconds; the results screen comes at five.
        rig.Seconds(3.2f);
        Camera camera = GameCommons.PlayerCameraTrans.GameObject.GetComponent<Camera>()!;
        Transform runner = RunRig.Run.player.playerTrans;
        Vector3 face = runner.Position + new Vector3(0f, 0.7f, 0f);
        Vector3 toCamera = Vector3.Normalize(camera.Transform.Position - face);
        Assert.True(Vector3.Dot(runner.Forward, toCamera) > 0.5f, "the camera is not in front of her: " + toCamera);
        Vector3 v = camera.ViewportPoint(face, Canvas.ReferenceWidth / Canvas.ReferenceHeight);
        Assert.True(v.Z > 0f && v.X is > 0.35f and < 0.65f && v.Y is > 0.35f and < 0.65f, "her face is at " + v);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    [InlineData(0.5f)]
    public void Slowed_practice_keeps_the_camera_as_far_behind_her_as_a_run_at_full_speed(float speed)
    {
        using var rig = new RunRig(DataDir, (1001, 9f, "50 c3 0", 0));
        RunRig.Run.Practice = new PracticeChoice(1001, 0f, 1, speed);
        RunRig.Run.GameReady(1001);
        rig.Start();
        rig.Seconds(8f);
        Assert.True(RunRig.Run.Practising);
        float behind = RunRig.Run.player.Pos.Z - GameCommons.PlayerCameraTrans.Position.Z;
        // The camera eases towards its place behind her at a fifth of the course's speed a second of
        // song, so in steady running it trails that place by five units at every music speed (eased
        // by the clock, it trailed by half that at half speed).
        Assert.Equal(-GameCommons.CameraOriginPos.Z + 5f, behind, 0.3f);
    }
}
