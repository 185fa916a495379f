/*
 * Builds small trees of bones and parts, by hand or from a JSON template, and checks where
 * SkinnedMeshRenderer puts the parts and how large it makes them. Tests on the hand-made body
 * change a bone or a shape weight, let the renderer pose by calling Pose or running a frame, and
 * then read the part's transform. The template tests register the component kinds first, then
 * parse and instantiate, and look at the component made or the errors recorded.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

/// <summary>The body-shape stand-in for a skinned mesh: parts that ride on bones and blend shapes that reshape them.</summary>
public sealed class PlayerSkinTests : EngineTest
{
    /// <summary>
    /// Makes a body with one bone and one part. The part is a child of the mesh, not of the bone,
    /// yet its authored position counts as an offset from the bone: at rest it is posed at (0.2, 1
    /// - 0.1, 0) = (0.2, 0.9, 0).
    /// </summary>
    private static (GameObject Root, Transform Arm, SkinnedMeshRenderer Skin, Transform Part) Rig()
    {
        var root = new GameObject("Body");
        var shoulder = new GameObject("Shoulder", root.Transform);
        shoulder.Transform.LocalPosition = new Vector3(0.2f, 1f, 0f);
        var mesh = new GameObject("Mesh", root.Transform);
        var part = new GameObject("Arm", mesh.Transform);
        // Authored on its bone: hanging 0.1 below the shoulder.
        part.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        part.Transform.LocalScale = new Vector3(0.1f, 0.2f, 0.1f);
        SkinnedMeshRenderer skin = mesh.AddComponent<SkinnedMeshRenderer>();
        // Shapes are numbered in the order they are added, so the tests address fat as 0 and thin
        // as 1.
        int fat = skin.AddBlendShape("fat");
        int thin = skin.AddBlendShape("thin");
        int arm = skin.AddPart("Arm", "Shoulder");
        // The target holds scale factors and an offset that apply in full at weight 100: the width
        // goes from 0.1 to 0.3, and the part moves 0.2 along x.
        skin.SetShapeTarget(arm, fat, new Vector3(3f, 1f, 3f), new Vector3(0.2f, 0f, 0f));
        skin.SetShapeTarget(arm, thin, new Vector3(0.5f, 1f, 0.5f), Vector3.Zero);
        return (root, shoulder.Transform, skin, part.Transform);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);

    [Fact]
    public void A_part_rides_on_its_bone_wherever_the_bone_turns()
    {
        (GameObject root, Transform shoulder, SkinnedMeshRenderer skin, Transform part) = Rig();
        root.Transform.Position = new Vector3(0f, 0f, 5f);
        skin.Pose();
        AssertNear(new Vector3(0.2f, 0.9f, 5f), part.Position);

        // Arm raised sideways: it now reaches out along +x from the shoulder.
        shoulder.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // The part is not a child of the bone, so the turn reaches it only when the skin is posed
        // again. The 90 degree turn takes the offset (0, -0.1, 0) to (0.1, 0, 0), hence x = 0.2 +
        // 0.1.
        skin.Pose();

        AssertNear(new Vector3(0.3f, 1f, 5f), part.Position);
        Assert.True(PlayerRig.AngleBetween(shoulder.Rotation, part.Rotation) < 0.01f);
    }

    /// <summary>
    /// Each shape adds its share of the change from the authored size. At fat 50 and thin 50 the
    /// width factor is 1 + 0.5 * 2 - 0.5 * 0.5 = 1.75, giving 0.175, and x is 0.2 + 0.5 * 0.2 =
    /// 0.3. Weights above 100 carry on in line: 120 gives the factor 3.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.1f, 0.2f)]
    [InlineData(50f, 0f, 0.2f, 0.3f)]
    [InlineData(100f, 0f, 0.3f, 0.4f)]
    [InlineData(120f, 0f, 0.34f, 0.44f)]
    [InlineData(0f, 80f, 0.06f, 0.2f)]
    [InlineData(50f, 50f, 0.175f, 0.3f)]
    public void Blend_shapes_scale_and_move_their_parts_by_weight(float fat, float thin, float width, float x)
    {
        (_, _, SkinnedMeshRenderer skin, Transform part) = Rig();

        skin.SetBlendShapeWeight(0, fat);
        skin.SetBlendShapeWeight(1, thin);
        skin.Pose();

        Assert.Equal(width, part.LocalScale.X, 4);
        // Both targets have a y factor of 1, so the length stays as authored at any weight.
        Assert.Equal(0.2f, part.LocalScale.Y, 4);
        Assert.Equal(x, part.Position.X, 4);
        Assert.Equal((fat, thin), (skin.GetBlendShapeWeight(0), skin.GetBlendShapeWeight(1)));
    }

    [Fact]
    public void The_late_tick_poses_the_parts_after_the_bones_moved_in_the_frame()
    {
        (_, Transform shoulder, SkinnedMeshRenderer skin, Transform part) = Rig();
        var host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f));
        host.Run(1);

        shoulder.LocalPosition = new Vector3(0.2f, 1.5f, 0f);
        skin.SetBlendShapeWeight(0, 100f);
        // Pose is not called here; the frame alone must bring the part to the moved bone and the
        // new weight.
        host.Run(1);

        // The bone at height 1.5 less the 0.1 offset gives 1.4, and the full fat shape adds 0.2 to
        // x.
        AssertNear(new Vector3(0.4f, 1.4f, 0f), part.Position);
        Assert.Equal(0.3f, part.LocalScale.X, 4);
    }

    [Fact]
    public void A_missing_part_or_bone_is_reported_and_the_rest_still_pose()
    {
        (GameObject root, _, SkinnedMeshRenderer skin, Transform part) = Rig();
        skin.AddPart("NoSuchPart", "Shoulder");
        // This object makes the second part findable, so only its bone is missing and the two
        // errors can be told apart.
        _ = new GameObject("Other", skin.Transform);
        skin.AddPart("Other", "NoSuchBone");

        skin.Pose();

        Assert.Contains(Errors, e => e.Contains("no part NoSuchPart", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("no bone NoSuchBone", StringComparison.Ordinal));
        AssertNear(new Vector3(0.2f, 0.9f, 0f), part.Position);
        Assert.NotNull(root);
    }

    [Fact]
    public void A_template_gives_a_skinned_mesh_its_shapes_parts_and_weights()
    {
        PlayerTemplateKinds.Register();
        Template template = Template.Parse("""
            { "name": "Body", "children": [
              { "name": "Bone", "position": [0, 1, 0] },
              { "name": "Mesh", "components": [
                { "type": "SkinnedMeshRenderer", "blendShapes": ["fat", "thin"], "weights": { "thin": 8 },
                  "parts": [ { "path": "Ball", "bone": "Bone", "shapes": { "fat": { "scale": [2, 2, 2], "offset": [0, 0, 1] } } } ] } ],
                "children": [ { "name": "Ball", "scale": [0.5, 0.5, 0.5] } ] } ] }
            """, "Test/Body");

        GameObject body = Templates.Instantiate(template);
        SkinnedMeshRenderer skin = body.Transform.Find("Mesh")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        skin.SetBlendShapeWeight(0, 100f);
        skin.Pose();

        // The thin weight of 8 comes from the template, while fat was set by the test.
        Assert.Equal((2, 1, 8f), (skin.BlendShapeCount, skin.PartCount, skin.GetBlendShapeWeight(1)));
        Transform ball = body.Transform.Find("Mesh/Ball")!;
        // Ball has no position of its own, so it sits on the bone at (0, 1, 0) plus the full fat
        // offset of 1 along z. Its scale is 0.5 * 2 = 1. The thin weight has no target on this
        // part and changes nothing.
        AssertNear(new Vector3(0f, 1f, 1f), ball.Position);
        AssertNear(new Vector3(1f), ball.LocalScale);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The cases are a shape list that is not an array, a part that gives no path, a part shaped by
    /// an undeclared shape, and a weight for an undeclared shape.
    /// </summary>
    [Theory]
    [InlineData("\"blendShapes\": \"fat\"", "blendShapes")]
    [InlineData("\"blendShapes\": [\"fat\"], \"parts\": [ { \"bone\": \"\" } ]", "parts")]
    [InlineData("\"blendShapes\": [\"fat\"], \"parts\": [ { \"path\": \"Ball\", \"shapes\": { \"thin\": {} } } ]", "shapes")]
    [InlineData("\"blendShapes\": [\"fat\"], \"weights\": { \"thin\": 8 }", "weights")]
    public void A_skinned_mesh_written_wrongly_is_left_out_with_an_error_naming_the_property(string properties, string property)
    {
        PlayerTemplateKinds.Register();
        Template template = Template.Parse(
            "{ \"name\": \"Mesh\", \"components\": [ { \"type\": \"SkinnedMeshRenderer\", " + properties + " } ], \"children\": [ { \"name\": \"Ball\" } ] }",
            "Test/Wrong");

        GameObject mesh = Templates.Instantiate(template);

        // One wrong property costs the whole component, but the object itself is still made.
        Assert.Null(mesh.GetComponent<SkinnedMeshRenderer>());
        // The quotes are part of the search, so an error about "blendShapes" cannot pass for one
        // about "shapes".
        Assert.Contains(Errors, e => e.Contains("\"" + property + "\"", StringComparison.Ordinal));
    }
}
