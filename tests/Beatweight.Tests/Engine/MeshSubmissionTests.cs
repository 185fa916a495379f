/*
 * Compares two MeshSubmission objects that prepare the same scene for the same camera, one through
 * its index and one with WalkEveryMesh set. The test lays 3000 meshes over about 2100 units, then
 * runs the camera along them for 300 frames while meshes move, switch, vanish and change kind.
 * After each frame step both are prepared, and their counts and the batch contents collected by
 * Instances must agree. The full walk serves as the reference, so both must see the same scene
 * state before either result is read.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

/// <summary>The mesh pass asks the index along the course for what is near; it must draw exactly what a walk of every mesh draws.</summary>
public sealed class MeshSubmissionTests : EngineTest
{
    private readonly Frames frames = new(step: 1f / 60f);

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, 25f)]
    public void The_index_finds_what_a_walk_of_every_mesh_finds_as_the_camera_runs_the_course(bool fog, float pitch)
    {
        RenderSettings.Fog = fog;
        RenderSettings.FogEndDistance = 90f;
        var random = new Random(7);
        var course = new GameObject("Scenes");
        var items = new List<GameObject>();
        for (int i = 0; i < 3000; i++)
        {
            var item = new GameObject("item", course.Transform);
            item.Transform.Position = new Vector3((float)(random.NextDouble() * 8.0) - 4f, (float)random.NextDouble() * 3f, i * 0.7f);
            // Each 97th item is 60 long, so it can reach into view although its position lies far
            // outside; an index that went by position alone would miss it.
            float size = i % 97 == 0 ? 60f : 0.2f + (float)random.NextDouble();
            item.Transform.LocalScale = new Vector3(1f, 1f, size);
            item.Transform.EulerAngles = new Vector3(0f, random.Next(360), 0f);
            // Layer 9 is taken out of the camera's culling mask below, so about one item in eleven
            // must be left out by both submissions.
            item.Layer = i % 11 == 0 ? 9 : 0;
            MeshRenderer mesh = item.AddComponent<MeshRenderer>();
            mesh.Mesh = (MeshKind)(i % 4);
            mesh.Color = i % 13 == 0 ? new Rgba(255, 0, 0, 128) : new Rgba((byte)(i % 3 * 80), 200, 40);
            items.Add(item);
        }
        // A sky that goes along with the camera, and the road under the whole course.
        var road = new GameObject("road");
        road.Transform.LocalScale = new Vector3(4f, 0.1f, 4000f);
        road.Transform.Position = new Vector3(0f, -0.5f, 2000f);
        road.AddComponent<MeshRenderer>();
        var cameraObject = new GameObject("Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 150f;
        camera.CullingMask = ~(1 << 9);
        var sky = new GameObject("sky", cameraObject.Transform);
        sky.Transform.LocalPosition = new Vector3(0f, 20f, 80f);
        sky.AddComponent<MeshRenderer>();
        frames.Step();

        // Both submissions live through all 300 frames, so anything the index keeps from an
        // earlier frame has to stay right as the scene changes.
        var indexed = new MeshSubmission();
        var everything = new MeshSubmission { WalkEveryMesh = true };
        for (int frame = 0; frame < 300; frame++)
        {
            float z = frame * 7f;
            cameraObject.Transform.Position = new Vector3(0f, 3f, z);
            cameraObject.Transform.EulerAngles = new Vector3(pitch, frame % 40 == 0 ? 30f : 0f, 0f);
            // Pooled items are placed ahead, picked up, switched off, destroyed; a door slides.
            items[random.Next(items.Count)].Transform.Position = new Vector3(0f, 1f, z + (float)(random.NextDouble() * 120.0));
            items[random.Next(items.Count)].SetActive(frame % 2 == 0);
            if (frame % 5 == 0)
            {
                // The destroyed item leaves the list too, so later random picks cannot touch it.
                // Sixty go in all, which leaves 2940 and keeps items[frame] in range.
                int gone = random.Next(items.Count);
                Scene.DestroyImmediate(items[gone]);
                items.RemoveAt(gone);
            }
            items[frame % items.Count].Transform.LocalPosition += new Vector3(0f, 0f, 3f);
            if (frame % 30 == 0)
                items[frame].GetComponent<MeshRenderer>()!.Mesh = MeshKind.Sphere;
            frames.Step();

            indexed.Prepare(camera, 720f / 1560f);
            everything.Prepare(camera, 720f / 1560f);
            Assert.True(everything.Drawn > 0, "nothing in view at frame " + frame);
            Assert.Equal(everything.Drawn, indexed.Drawn);
            // Equal drawings alone would also pass if the index offered the whole scene; this
            // bound demands that it tests less than a quarter of the meshes.
            Assert.True(indexed.Tested < everything.Tested / 4, $"the index offered {indexed.Tested} of {everything.Tested} meshes");
            Assert.Equal(Instances(everything), Instances(indexed));
            Assert.Equal(everything.Transparent, indexed.Transparent);
        }
    }

    // Each batch's instances in order (the order of drawing within a batch decides ties in depth).
    private static SortedDictionary<string, Matrix4x4[]> Instances(MeshSubmission submission)
    {
        // Sorting by key text makes the comparison independent of the order of the batches, while
        // Add throws if two filled batches share a key.
        var byKey = new SortedDictionary<string, Matrix4x4[]>();
        foreach (MeshSubmission.Batch batch in submission.Batches)
        {
            // Empty batches are skipped, since one submission may hold a batch that the other has
            // not. Transforms is cut to Count because the array can be longer than its filled
            // part.
            if (batch.Count > 0)
                byKey.Add(batch.Key.ToString(), batch.Transforms[..batch.Count]);
        }
        return byKey;
    }
}
