/*
 * Ties component names used in templates to a factory, a binder that copies template properties
 * onto the new component, and the list of property names that binder understands. Register hands
 * these triples to Templates; nothing is created until a template asks for a component. Simple
 * kinds bind in inline lambdas, while particle systems and animators have their own methods
 * because they read nested JSON. An Animator's binding can go one step further: its "controller"
 * property names a controller factory, which gets the same properties and, for "poses", ends in
 * MakePoses. Malformed nested JSON is reported by throwing what TemplateProperties.Wrong builds.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Beatweight.Engine;

/// <summary>The engine's own component kinds as templates name them, and the ready-made "poses" animator controller.</summary>
internal static class BuiltInComponents
{
    /// <summary>
    /// Has to run before a template that names one of these kinds is built, since the binders are
    /// reached only through what is registered here.
    /// </summary>
    public static void Register()
    {
        // The pattern for the registrations below: each getter receives the component's current
        // value as its fallback, so a property the template omits keeps the default set by the
        // component itself. The name list repeats what the binder reads; when adding a property,
        // change both.
        Templates.RegisterComponent("MeshRenderer", static () => new MeshRenderer(), static (c, p) =>
        {
            c.Mesh = p.GetEnum("mesh", c.Mesh);
            c.Color = p.GetColor("color", c.Color);
            c.Lit = p.GetBool("lit", c.Lit);
        }, ["mesh", "color", "lit"]);

        Templates.RegisterComponent("BoxCollider", static () => new BoxCollider(), static (c, p) =>
        {
            c.Center = p.GetVector3("center", c.Center);
            c.Size = p.GetVector3("size", c.Size);
            c.IsTrigger = p.GetBool("isTrigger", c.IsTrigger);
            c.Friction = p.GetFloat("friction", c.Friction);
            c.Bounciness = p.GetFloat("bounciness", c.Bounciness);
        }, ["center", "size", "isTrigger", "friction", "bounciness"]);

        Templates.RegisterComponent("Rigidbody", static () => new Rigidbody(), static (c, p) =>
        {
            c.Mass = p.GetFloat("mass", c.Mass);
            c.UseGravity = p.GetBool("useGravity", c.UseGravity);
            c.IsKinematic = p.GetBool("isKinematic", c.IsKinematic);
            c.Drag = p.GetFloat("drag", c.Drag);
            c.AngularDrag = p.GetFloat("angularDrag", c.AngularDrag);
            // Has guards the setter itself: without the property, Velocity is never assigned,
            // unlike the properties above, which are written back even when absent. The zero
            // fallback therefore plays no part. The same holds for angularVelocity.
            if (p.Has("velocity"))
                c.Velocity = p.GetVector3("velocity", Vector3.Zero);
            if (p.Has("angularVelocity"))
                c.AngularVelocity = p.GetVector3("angularVelocity", Vector3.Zero);
        }, ["mass", "useGravity", "isKinematic", "drag", "angularDrag", "velocity", "angularVelocity"]);

        Templates.RegisterComponent("CharacterController", static () => new CharacterController(), static (c, p) =>
        {
            c.Center = p.GetVector3("center", c.Center);
            c.Height = p.GetFloat("height", c.Height);
            c.Radius = p.GetFloat("radius", c.Radius);
            c.PushesBodies = p.GetBool("pushesBodies", c.PushesBodies);
        }, ["center", "height", "radius", "pushesBodies"]);

        Templates.RegisterComponent("Light", static () => new Light(), static (c, p) =>
        {
            c.Color = p.GetColor("color", c.Color);
            c.Intensity = p.GetFloat("intensity", c.Intensity);
        }, ["color", "intensity"]);

        Templates.RegisterComponent("Camera", static () => new Camera(), static (c, p) =>
        {
            c.FieldOfView = p.GetFloat("fieldOfView", c.FieldOfView);
            c.NearClip = p.GetFloat("nearClip", c.NearClip);
            c.FarClip = p.GetFloat("farClip", c.FarClip);
            c.CullingMask = p.GetInt("cullingMask", c.CullingMask);
            c.Depth = p.GetFloat("depth", c.Depth);
            c.Clear = p.GetEnum("clear", c.Clear);
            c.Background = p.GetColor("background", c.Background);
        }, ["fieldOfView", "nearClip", "farClip", "cullingMask", "depth", "clear", "background"]);

        Templates.RegisterComponent("RectTransform", static () => new RectTransform(), static (c, p) =>
        {
            c.AnchorMin = p.GetVector2("anchorMin", c.AnchorMin);
            c.AnchorMax = p.GetVector2("anchorMax", c.AnchorMax);
            c.Pivot = p.GetVector2("pivot", c.Pivot);
            c.SizeDelta = p.GetVector2("sizeDelta", c.SizeDelta);
            // Assigned only when the template gives it, and after the anchors, pivot and size, so
            // the setter runs against the final layout values.
            if (p.Has("anchoredPosition"))
                c.AnchoredPosition = p.GetVector2("anchoredPosition", Vector2.Zero);
        }, ["anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition"]);

        Templates.RegisterComponent("ParticleSystem", static () => new ParticleSystem(), BindParticles,
        [
            "maxParticles", "duration", "loop", "playOnAwake", "emissionRate", "bursts", "startLifetime", "startSpeed",
            "startSize", "startColor", "colorOverLifetime", "endColor", "endSizeScale", "gravityModifier", "shape",
            "shapeRadius", "coneAngle", "worldSpace", "randomSeed",
        ]);

        // "parameter", "blendTime" and "poses" are not read by BindAnimator but by MakePoses,
        // which receives the same property set; they are listed here because they sit directly on
        // the Animator's properties.
        Templates.RegisterComponent("Animator", static () => new Animator(), BindAnimator,
            ["controller", "speed", "ints", "floats", "parameter", "blendTime", "poses"]);

        // The key is what a template writes as "controller": "poses"; BindAnimator passes it to
        // MakeController.
        Templates.RegisterAnimatorController("poses", MakePoses);
        UiTemplateKinds.Register();
    }

    private static void BindParticles(ParticleSystem c, TemplateProperties p)
    {
        c.MaxParticles = p.GetInt("maxParticles", c.MaxParticles);
        c.Duration = p.GetFloat("duration", c.Duration);
        c.Loop = p.GetBool("loop", c.Loop);
        c.PlayOnAwake = p.GetBool("playOnAwake", c.PlayOnAwake);
        c.EmissionRate = p.GetFloat("emissionRate", c.EmissionRate);
        c.StartLifetime = p.GetRange("startLifetime", c.StartLifetime);
        c.StartSpeed = p.GetRange("startSpeed", c.StartSpeed);
        c.StartSize = p.GetRange("startSize", c.StartSize);
        c.StartColor = p.GetColor("startColor", c.StartColor);
        c.ColorOverLifetime = p.GetBool("colorOverLifetime", c.ColorOverLifetime);
        c.EndColor = p.GetColor("endColor", c.EndColor);
        c.EndSizeScale = p.GetFloat("endSizeScale", c.EndSizeScale);
        c.GravityModifier = p.GetFloat("gravityModifier", c.GravityModifier);
        c.Shape = p.GetEnum("shape", c.Shape);
        c.ShapeRadius = p.GetFloat("shapeRadius", c.ShapeRadius);
        c.ConeAngle = p.GetFloat("coneAngle", c.ConeAngle);
        c.WorldSpace = p.GetBool("worldSpace", c.WorldSpace);
        // An explicit 0 is assigned like any other seed, while a missing property leaves
        // RandomSeed untouched.
        if (p.Has("randomSeed"))
            c.RandomSeed = p.GetInt("randomSeed", 0);
        if (p.TryGet("bursts", out JsonElement bursts))
        {
            if (bursts.ValueKind != JsonValueKind.Array)
                throw TemplateProperties.Wrong("bursts", "a list of [time, count] pairs");
            // A given list replaces the bursts already there instead of adding to them, so an
            // empty list leaves none; without the property they stay as they were.
            c.ClearBursts();
            foreach (JsonElement burst in bursts.EnumerateArray())
            {
                // The checks run left to right and rely on it: the array test must precede
                // GetArrayLength, and the length test must precede the indexing. [0.5, 20] adds a
                // burst of 20 at time 0.5; [0.5], [0.5, 2.5] and [0.5, -1] are rejected. A count
                // of 0 passes.
                if (burst.ValueKind != JsonValueKind.Array || burst.GetArrayLength() != 2 ||
                    !burst[0].TryGetSingle(out float time) || !burst[1].TryGetInt32(out int count) || count < 0)
                    throw TemplateProperties.Wrong("bursts", "a list of [time, count] pairs");
                c.AddBurst(time, count);
            }
        }
    }

    private static void BindAnimator(Animator c, TemplateProperties p)
    {
        c.Speed = p.GetFloat("speed", c.Speed);
        if (p.TryGet("ints", out JsonElement ints))
        {
            foreach (JsonProperty i in Members(ints, "ints"))
            {
                // A number with a fraction, such as 1.5, fails here instead of being rounded.
                if (!i.Value.TryGetInt32(out int value))
                    throw TemplateProperties.Wrong("ints", "an object of whole numbers");
                c.SetInteger(i.Name, value);
            }
        }
        if (p.TryGet("floats", out JsonElement floats))
        {
            foreach (JsonProperty f in Members(floats, "floats"))
            {
                // The kind is tested first because TryGetSingle throws on an element that is not a
                // number, rather than returning false.
                if (f.Value.ValueKind != JsonValueKind.Number || !f.Value.TryGetSingle(out float value))
                    throw TemplateProperties.Wrong("floats", "an object of numbers");
                c.SetFloat(f.Name, value);
            }
        }
        // Comes last so that the controller factory receives an animator whose speed and
        // parameters are already set. With no controller named, Controller keeps its value.
        string key = p.GetString("controller", "");
        if (key.Length > 0)
            c.Controller = Templates.MakeController(key, c, p);
    }

    // "poses": { "<int value or state name>": { "<child path>": { "position": [..], "rotation": [..], "scale": [..] } } }
    private static PoseAnimatorController MakePoses(Animator animator, TemplateProperties p)
    {
        // Both settings come from the Animator's own properties. Without "poses" the controller is
        // still returned, with no pose added.
        var controller = new PoseAnimatorController(p.GetString("parameter", "ani"), p.GetFloat("blendTime", 0.15f));
        if (!p.TryGet("poses", out JsonElement poses))
            return controller;
        foreach (JsonProperty state in Members(poses, "poses"))
        {
            // Decides which AddPose overload the whole state uses. "3" and "-1" select by integer
            // value; "idle" and "1.5" are taken as state names, as is a number too large for an
            // int. The invariant culture keeps this the same on every machine.
            bool numbered = int.TryParse(state.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value);
            foreach (JsonProperty child in Members(state.Value, "poses"))
            {
                if (child.Value.ValueKind != JsonValueKind.Object)
                    throw TemplateProperties.Wrong("poses", "an object of child paths to placements");
                // Wrapping the child's object lets the placement use the same vector parsing as
                // component properties.
                var placement = new TemplateProperties(child.Value);
                // Null means the template did not mention this part, which keeps it distinct from
                // an explicit zero vector; rotation and scale follow the same rule.
                Vector3? position = placement.Has("position") ? placement.GetVector3("position", default) : null;
                Vector3? rotation = placement.Has("rotation") ? placement.GetVector3("rotation", default) : null;
                Vector3? scale = placement.Has("scale") ? placement.GetVector3("scale", default) : null;
                if (numbered)
                    controller.AddPose(value, child.Name, position, rotation, scale);
                else
                    controller.AddPose(state.Name, child.Name, position, rotation, scale);
            }
        }
        return controller;
    }

    /// <summary>
    /// The kind is checked when this is called, before the caller's loop body runs. The name only
    /// labels the error, so a bad state inside "poses" is also reported as "poses".
    /// </summary>
    private static JsonElement.ObjectEnumerator Members(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw TemplateProperties.Wrong(name, "a JSON object");
}
