/*
 * Tests how Templates turns JSON files into object trees: values set on objects and components,
 * caching, nesting, error lines, and kinds registered by the game. The constructor points Storage
 * at a content folder inside DataDir; a test puts files there with Write, loads or instantiates
 * them by path without the extension, and checks the resulting tree, Physics or the inherited
 * Errors list. Files have to be written before the first load, because a parsed template is cached
 * and its file not read again. Registrations likewise come before the instantiation that uses
 * them.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class TemplateTests : EngineTest
{
    private readonly string content;

    public TemplateTests()
    {
        content = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(content);
        Storage.Configure(DataDir, content);
    }

    /// <summary>
    /// Takes the path in the form Templates uses, so it adds ".json" itself, makes the folders in
    /// between and overwrites a file already there.
    /// </summary>
    private void Write(string path, string json)
    {
        string file = Path.Combine(content, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>
    /// Holds a comment and a comma after the last child, which strict JSON forbids, so loading it
    /// without errors also shows that the reader lets both pass. Pane sets no layer and Frame does,
    /// which gives the test both cases of layer inheritance.
    /// </summary>
    private const string Door = """
        {
          // A door: a frame, the pane that breaks, and a collider only the runner's feet care about.
          "name": "DoorGreen",
          "layer": 3,
          "position": [1, 2, 3],
          "rotation": [0, 90, 0],
          "scale": [2, 2, 2],
          "components": [
            { "type": "BoxCollider", "center": [0, 0.5, 0], "size": [3, 1, 0.2], "isTrigger": true },
            { "type": "Animator", "ints": { "ani": 4 }, "floats": { "blend": 0.25 }, "speed": 2 }
          ],
          "children": [
            {
              "name": "Pane",
              "position": [0, 1, 0],
              "components": [
                { "type": "MeshRenderer", "mesh": "Plane", "color": "#40FF80C0", "lit": false },
                { "type": "ParticleSystem", "playOnAwake": false, "maxParticles": 32, "startSize": [0.1, 0.3],
                  "startColor": [255, 255, 255], "shape": "sphere", "bursts": [[0, 12], [0.5, 4]] }
              ]
            },
            { "name": "Frame", "layer": 7, "active": false,
              "children": [ { "name": "Lamp", "components": [ { "type": "Light", "intensity": 0.5 } ] } ] },
          ]
        }
        """;

    [Fact]
    public void An_instance_is_the_template_s_tree_with_its_components_set_and_clone_on_the_root_name()
    {
        Write("Prefabs/Doors/DoorGreen", Door);
        var parent = new GameObject("Scenes");
        parent.Transform.Position = new Vector3(0f, 0f, 100f);

        GameObject door = Templates.Instantiate("Prefabs/Doors/DoorGreen", parent.Transform)!;

        Assert.Equal("DoorGreen(Clone)", door.Name);
        Assert.Same(parent.Transform, door.Transform.Parent);
        // The placement in the file is local: the parent's z of 100 does not show here, but does
        // in the Physics queries below.
        Assert.Equal(new Vector3(1f, 2f, 3f), door.Transform.LocalPosition);
        Assert.Equal(90f, door.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2f, 2f, 2f), door.Transform.LocalScale);
        Assert.Equal(3, door.Layer);
        Assert.True(door.ActiveInHierarchy);

        GameObject pane = door.Transform.Find("Pane")!.GameObject;
        GameObject frame = door.Transform.Find("Frame")!.GameObject;
        GameObject lamp = door.Transform.Find("Frame/Lamp")!.GameObject;
        // An object without a layer takes its parent's: Pane gets 3 from the door, while Lamp gets
        // 7 from Frame, the nearest one that sets it.
        Assert.Equal(3, pane.Layer);
        Assert.Equal(7, lamp.Layer);
        Assert.False(frame.ActiveSelf);
        // Lamp keeps its own switch on although Frame, its parent, is off.
        Assert.True(lamp.ActiveSelf);
        Assert.Equal(["Pane", "Frame"], Enumerable.Range(0, door.Transform.ChildCount).Select(i => door.Transform.GetChild(i).GameObject.Name));

        BoxCollider box = door.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(3f, 1f, 0.2f), box.Size);
        Assert.True(box.IsTrigger);
        Animator animator = door.GetComponent<Animator>()!;
        Assert.Equal(4, animator.GetInteger("ani"));
        Assert.Equal(0.25f, animator.GetFloat("blend"));
        Assert.Equal(2f, animator.Speed);
        MeshRenderer mesh = pane.GetComponent<MeshRenderer>()!;
        Assert.Equal(MeshKind.Plane, mesh.Mesh);
        Assert.Equal(new Rgba(0x40, 0xFF, 0x80, 0xC0), mesh.Color);
        Assert.False(mesh.Lit);
        ParticleSystem particles = pane.GetComponent<ParticleSystem>()!;
        Assert.Equal(32, particles.MaxParticles);
        Assert.Equal(new FloatRange(0.1f, 0.3f), particles.StartSize);
        Assert.Equal(ParticleShape.Sphere, particles.Shape);
        Assert.Equal([new ParticleBurst(0f, 12), new ParticleBurst(0.5f, 4)], particles.Bursts);
        // Set before it woke: a system that must not play on awake did not.
        Assert.False(particles.IsPlaying);
        Assert.Equal(0.5f, lamp.GetComponent<Light>()!.Intensity);
        Assert.Empty(Errors);

        // The collider stands where the placement puts it: parent at z 100, the door at (1, 2, 3), scale 2.
        Assert.True(Physics.CheckBox(new Vector3(1f, 3f, 103f), new Vector3(0.05f)));
        // Both queries sit at the collider's centre: (0, 0.5, 0) times scale 2 is (0, 1, 0), the
        // turn about Y leaves that as it is, and adding (1, 2, 3) and the parent's z of 100 gives
        // (1, 3, 103). This mask has every bit but 3, the door's layer, so the same box finds
        // nothing.
        Assert.False(Physics.CheckBox(new Vector3(1f, 3f, 103f), new Vector3(0.05f), Quaternion.Identity, ~(1 << 3)));
    }

    [Fact]
    public void Each_instance_is_a_fresh_copy_of_one_cached_template()
    {
        Write("Prefabs/Roads/Road", """{ "name": "Road", "components": [ { "type": "BoxCollider" } ] }""");
        Template first = Templates.Load("Prefabs/Roads/Road")!;
        Assert.Same(first, Templates.Load("Prefabs/Roads/Road"));
        Assert.Equal(1, Templates.CachedCount);

        // Once parsed, the file is not read again.
        File.Delete(Path.Combine(content, "Prefabs/Roads/Road.json"));
        // One copy is made by path and one from the Template object; with the file gone, the first
        // has to come from the cache.
        GameObject a = Templates.Instantiate("Prefabs/Roads/Road")!;
        GameObject b = Templates.Instantiate(first)!;
        Assert.NotSame(a, b);
        Assert.NotSame(a.GetComponent<BoxCollider>(), b.GetComponent<BoxCollider>());
        a.Transform.Position = new Vector3(0f, 0f, 50f);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
        Assert.Equal("Road(Clone)", b.Name);
        Assert.Equal(2, Physics.ColliderCount);
    }

    [Theory]
    [InlineData("Prefabs/Roads/Missing")]
    [InlineData("../outside")]
    public void A_missing_template_gives_nothing_and_an_error_line_naming_its_path(string path)
    {
        // Written while content is still the root, which is then narrowed to content/assets. So
        // "../outside" names a file that does exist, yet it has to be reported as not found, just
        // like the path with no file at all.
        Write("outside", """{ "name": "Outside" }""");
        Storage.Configure(DataDir, Path.Combine(content, "assets"));
        Directory.CreateDirectory(Path.Combine(content, "assets"));
        Assert.Null(Templates.Instantiate(path));
        Assert.Equal(["template not found: " + path], Errors);
        Assert.False(Templates.Exists(path));
    }

    /// <summary>
    /// Each row pairs a file's text with a piece of the expected error. The first row depends on
    /// its misspelt key, 40 lies beyond the highest layer, 31, and the last text has no closing
    /// brace. The Road/A row shows that the message gives the path of the object at fault.
    /// </summary>
    public static TheoryData<string, string> BrokenTemplates => new()
    {
        { """{ "name": "Road", "postion": [0, 0, 0] }""", "unknown key \"postion\"" },
        { """{ "name": "Road", "layer": 40 }""", "\"layer\" must be a whole number from 0 to 31" },
        { """{ "name": "Road", "scale": [1, 2] }""", "\"scale\" must be a list of 3 numbers" },
        { """{ "components": [] }""", "needs a \"name\"" },
        { """{ "name": "Road", "children": [ { "name": "A", "components": [ { "size": [1, 1, 1] } ] } ] }""", "Road/A: each component needs a \"type\"" },
        { """{ "name": "Road" """, "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void A_malformed_template_does_not_load_and_says_what_is_wrong(string json, string why)
    {
        Write("Prefabs/Broken", json);
        Assert.Null(Templates.Load("Prefabs/Broken"));
        string error = Assert.Single(Errors);
        Assert.StartsWith("template Prefabs/Broken cannot be read: ", error);
        Assert.Contains(why, error);
    }

    [Fact]
    public void Unknown_kinds_and_wrong_properties_leave_the_component_out_with_an_error_and_the_rest_is_built()
    {
        Write("Prefabs/Odd", """
            {
              "name": "Odd",
              "components": [
                { "type": "Hovercraft" },
                { "type": "MeshRenderer", "colour": "#FF0000" },
                { "type": "BoxCollider", "size": "big" },
                { "type": "Light", "intensity": 2 }
              ]
            }
            """);
        GameObject odd = Templates.Instantiate("Prefabs/Odd")!;
        // The second copy shows which errors repeat: two faults told once and one told twice make
        // the four lines below.
        Templates.Instantiate("Prefabs/Odd");
        Assert.Null(odd.GetComponent<BoxCollider>());
        // A misspelt property is reported and skipped, and the renderer is still built; a value of
        // the wrong kind, as in the collider's size, drops the whole component.
        Assert.NotNull(odd.GetComponent<MeshRenderer>());
        Assert.Equal(2f, odd.GetComponent<Light>()!.Intensity);
        Assert.Equal(0, Physics.ColliderCount);
        // Misspellings and unknown kinds once per template; a bad value each time it is met.
        Assert.Equal(
        [
            "template Prefabs/Odd: Odd: unknown component type \"Hovercraft\"",
            "template Prefabs/Odd: Odd: MeshRenderer has no property \"colour\"",
            "template Prefabs/Odd: Odd: BoxCollider: \"size\" must be a list of 3 numbers",
            "template Prefabs/Odd: Odd: BoxCollider: \"size\" must be a list of 3 numbers",
        ], Errors);
    }

    [Fact]
    public void A_template_can_build_another_in_place_renamed_and_moved()
    {
        Write("Prefabs/Effects/Star", """
            { "name": "StarEffect", "position": [9, 9, 9], "children": [ { "name": "Sparks",
              "components": [ { "type": "ParticleSystem", "playOnAwake": false } ] } ] }
            """);
        Write("Prefabs/Items/Money", """
            { "name": "Money", "children": [
              { "template": "Prefabs/Effects/Star", "name": "Shine", "position": [0, 1, 0],
                "components": [ { "type": "Light" } ],
                "children": [ { "name": "Extra" } ] },
              { "template": "Prefabs/Effects/Star" },
              { "template": "Prefabs/Effects/Nowhere" }
            ] }
            """);
        GameObject money = Templates.Instantiate("Prefabs/Items/Money")!;
        Transform shine = money.Transform.Find("Shine")!;
        // Name and position given beside "template" replace the star's own, while components and
        // children are added to those it brings: Sparks stays, Light and Extra join.
        Assert.Equal(new Vector3(0f, 1f, 0f), shine.LocalPosition);
        Assert.NotNull(shine.Find("Sparks")!.GameObject.GetComponent<ParticleSystem>());
        Assert.NotNull(shine.Find("Extra"));
        Assert.NotNull(shine.GameObject.GetComponent<Light>());
        // Without a name of its own the nested copy keeps StarEffect and its (9, 9, 9); the
        // (Clone) ending goes on the outermost root, not on nested ones.
        Transform plain = money.Transform.Find("StarEffect")!;
        Assert.Equal(new Vector3(9f, 9f, 9f), plain.LocalPosition);
        // The missing template leaves no empty object in its place.
        Assert.Equal(2, money.Transform.ChildCount);
        Assert.Equal(["template Prefabs/Items/Money: template not found: Prefabs/Effects/Nowhere; that object is left out"], Errors);
    }

    /// <summary>
    /// A root whose nested template cannot be built still gives an object, named by its own "name"
    /// (Gone) or, lacking one, A; a child in the same state is dropped and its siblings stay. The
    /// error names the template that holds the reference: when A nests B and B nests A, the line
    /// starts with "template B".
    /// </summary>
    public static TheoryData<string, string[], string[], string> BrokenNests => new()
    {
        // name, templates (path = json; the first is instantiated), objects expected in the copy, the one error line
        {
            "a root that is a missing template",
            ["A", """{ "template": "Nowhere", "name": "Gone" }"""],
            ["Gone(Clone)"],
            "template A: template not found: Nowhere; that object is left out"
        },
        {
            "a root that is itself",
            ["A", """{ "template": "A" }"""],
            ["A(Clone)"],
            "template A: A nests A, which is already being built; that object is left out"
        },
        {
            "a root in a loop of two",
            ["A", """{ "template": "B" }""", "B", """{ "template": "A", "name": "Back" }"""],
            ["A(Clone)"],
            "template B: Back nests A, which is already being built; that object is left out"
        },
        {
            "a child that is itself",
            ["A", """{ "name": "Top", "children": [ { "name": "Keep" }, { "template": "A", "name": "Again" } ] }"""],
            ["Top(Clone)", "Keep"],
            "template A: Again nests A, which is already being built; that object is left out"
        },
        {
            "a grandchild in a loop of two",
            ["A", """{ "name": "Top", "children": [ { "template": "B" } ] }""", "B", """{ "name": "Bee", "children": [ { "name": "Keep" }, { "template": "A" } ] }"""],
            ["Top(Clone)", "Bee", "Keep"],
            "template B: A nests A, which is already being built; that object is left out"
        },
        {
            "a missing child beside good ones",
            ["A", """{ "name": "Top", "children": [ { "name": "Keep" }, { "template": "Nowhere" }, { "name": "Also" } ] }"""],
            ["Top(Clone)", "Keep", "Also"],
            "template A: template not found: Nowhere; that object is left out"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenNests))]
    public void A_missing_or_looping_nested_template_leaves_out_only_its_object_with_one_line(string what, string[] templates, string[] objects, string error)
    {
        // Paths and texts alternate in the array, hence the step of 2.
        for (int i = 0; i < templates.Length; i += 2)
            Write(templates[i], templates[i + 1]);

        GameObject? copy = Templates.Instantiate(templates[0]);

        Assert.True(copy is not null, what);
        var names = new List<string>();
        // Lists a parent before its children and siblings in order, which is the order the rows
        // use for their expected objects.
        void Walk(Transform t)
        {
            names.Add(t.GameObject.Name);
            for (int c = 0; c < t.ChildCount; c++)
                Walk(t.GetChild(c));
        }
        Walk(copy.Transform);
        Assert.Equal(objects, names);
        Assert.True(copy.ActiveSelf);
        // Pools make many copies; the fault is told at the first.
        Assert.NotNull(Templates.Instantiate(templates[0]));
        Assert.Equal([error], Errors);
    }

    [Fact]
    public void The_game_s_own_component_kinds_are_made_and_set_before_they_wake()
    {
        // The file says "spinner" in lower case and still gets this kind, so the type name is
        // matched without regard to case.
        Templates.RegisterComponent("Spinner", () => new Spinner(), (s, p) => s.Speed = p.GetFloat("speed", 1f), ["speed"]);
        Templates.RegisterAnimatorController("runner", (animator, p) => new PoseAnimatorController("ani", p.GetFloat("blendTime", 0f)));
        Write("Prefabs/Players/Player4", """
            { "name": "Player4", "components": [
                { "type": "spinner", "speed": 3.5 },
                { "type": "Animator", "controller": "runner", "blendTime": 0.3 } ] }
            """);
        var root = new GameObject("Player");
        // An inactive root holds back Awake: the copy is built and set while SpeedAtAwake still
        // reads -1, and switching the root on then runs Awake with 3.5 in place. Had the settings
        // come after Awake, 3.5 would not be recorded.
        root.SetActive(false);
        GameObject player = Templates.Instantiate("Prefabs/Players/Player4", root.Transform)!;
        Spinner spinner = player.GetComponent<Spinner>()!;
        Assert.Equal(-1f, spinner.SpeedAtAwake);
        root.SetActive(true);
        Assert.Equal(3.5f, spinner.SpeedAtAwake);
        var controller = Assert.IsType<PoseAnimatorController>(player.GetComponent<Animator>()!.Controller);
        Assert.Equal(0.3f, controller.BlendTime);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_pose_controller_is_described_in_the_template()
    {
        // The pose keyed 1 is picked by setting the integer parameter endstate to 1, the pose
        // cheer by Play. The first turns the child Arm, the second scales the animator's own
        // object. With a blendTime of 0 one frame is enough to reach either pose.
        Write("Prefabs/Roads/End", """
            { "name": "End", "children": [ { "name": "Man_songhua2",
              "components": [ { "type": "Animator", "controller": "poses", "parameter": "endstate", "blendTime": 0,
                "poses": { "1": { "Arm": { "rotation": [0, 0, 90] } }, "cheer": { "": { "scale": [1, 2, 1] } } } } ],
              "children": [ { "name": "Arm" } ] } ] }
            """);
        GameObject end = Templates.Instantiate("Prefabs/Roads/End")!;
        Transform man = end.Transform.Find("Man_songhua2")!;
        Animator animator = man.GameObject.GetComponent<Animator>()!;
        var frames = new Frames(0.1f);
        animator.SetInteger("endstate", 1);
        frames.Step();
        Assert.Equal(90f, man.Find("Arm")!.LocalEulerAngles.Z, 2);
        animator.Play("cheer");
        frames.Step();
        Assert.Equal(new Vector3(1f, 2f, 1f), man.LocalScale);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Awake copies Speed as it stands at that moment, so -1 in SpeedAtAwake means that Awake has
    /// not run or that it ran before Speed was set.
    /// </summary>
    private sealed class Spinner : Component
    {
        public float Speed { get; set; } = -1f;

        public float SpeedAtAwake { get; private set; } = -1f;

        protected internal override void Awake() => SpeedAtAwake = Speed;
    }
}
