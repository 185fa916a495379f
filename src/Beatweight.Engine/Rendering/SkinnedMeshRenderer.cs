using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// A body made of built-in mesh parts that behaves like a skinned mesh: every part is a child of
/// this object that follows a bone of the skeleton (a transform below <see cref="RootBone"/>), and
/// named blend shapes reshape the parts. A shape gives each part a scale factor, reached at weight
/// 100, and an offset in the skeleton's space (so a chain of parts moves out together, whatever the
/// bones are doing). Weights use the 0–100 scale; weights past 100 overshoot the shape. The parts
/// are posed in the late tick, after the animator has posed the bones.
/// </summary>
/// <remarks>
/// A part's own authored local position, rotation and scale are read once, at the first pose, as its
/// place relative to its bone; from then on this component owns the part's transform.
/// </remarks>
public sealed class SkinnedMeshRenderer : Component
{
    private readonly List<string> shapeNames = [];
    private readonly List<float> weights = [];
    private readonly List<SkinPart> parts = [];
    private Transform? rootBone;
    private bool bound;
    private bool shapesDirty = true;

    /// <summary>The transform bone paths start from; the object's parent unless set.</summary>
    public Transform? RootBone
    {
        get => rootBone ?? Transform.Parent;
        set
        {
            rootBone = value;
            bound = false;
        }
    }

    /// <summary>Number of blend shapes.</summary>
    public int BlendShapeCount => shapeNames.Count;

    /// <summary>Number of parts.</summary>
    public int PartCount => parts.Count;

    /// <summary>Adds a blend shape (weight 0) and returns its index.</summary>
    public int AddBlendShape(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        shapeNames.Add(name);
        weights.Add(0f);
        for (int i = 0; i < parts.Count; i++)
            parts[i].Grow(shapeNames.Count);
        return shapeNames.Count - 1;
    }

    /// <summary>The name of a blend shape.</summary>
    public string GetBlendShapeName(int index) => shapeNames[index];

    /// <summary>The index of the blend shape of that name, or -1.</summary>
    public int GetBlendShapeIndex(string name) => shapeNames.IndexOf(name);

    /// <summary>A blend shape's weight (0–100 scale).</summary>
    public float GetBlendShapeWeight(int index) => weights[index];

    /// <summary>Sets a blend shape's weight (0–100 scale; larger values overshoot the shape).</summary>
    public void SetBlendShapeWeight(int index, float value)
    {
        if (weights[index] == value)
            return;
        weights[index] = value;
        shapesDirty = true;
    }

    /// <summary>
    /// Adds a part: the child at <paramref name="path"/> below this object, following the bone at
    /// <paramref name="bonePath"/> below <see cref="RootBone"/> ("" for the root bone itself).
    /// Returns the part's index for <see cref="SetShapeTarget"/>.
    /// </summary>
    public int AddPart(string path, string bonePath)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bonePath);
        var part = new SkinPart(path, bonePath);
        part.Grow(shapeNames.Count);
        parts.Add(part);
        bound = false;
        return parts.Count - 1;
    }

    /// <summary>The child path of a part.</summary>
    public string GetPartPath(int part) => parts[part].Path;

    /// <summary>
    /// What a shape does to a part at weight 100: multiplies its scale by <paramref name="scale"/>
    /// (per axis, in the part's own axes) and moves it by <paramref name="offset"/> in the skeleton's space.
    /// </summary>
    public void SetShapeTarget(int part, int shape, Vector3 scale, Vector3 offset)
    {
        if ((uint)shape >= (uint)shapeNames.Count)
            throw new ArgumentOutOfRangeException(nameof(shape));
        SkinPart p = parts[part];
        p.ShapeScale[shape] = scale;
        p.ShapeOffset[shape] = offset;
        shapesDirty = true;
    }

    /// <summary>Poses every part on its bone now (the late tick does this each frame).</summary>
    public void Pose()
    {
        if (!bound)
            Bind();
        if (shapesDirty)
            ApplyShapes();
        Transform self = Transform;
        if (!Matrix4x4.Invert(self.LocalToWorldMatrix, out Matrix4x4 toLocal))
            return;
        Quaternion inverseRotation = Quaternion.Inverse(self.Rotation);
        for (int i = 0; i < parts.Count; i++)
        {
            SkinPart p = parts[i];
            if (p.Target is null || p.Bone is null)
                continue;
            Vector3 world = p.Bone.TransformPoint(p.BindPosition);
            p.Target.LocalPosition = Vector3.Transform(world, toLocal) + p.Offset;
            p.Target.LocalRotation = inverseRotation * p.Bone.Rotation * p.BindRotation;
        }
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate() => Pose();

    private void Bind()
    {
        Transform? root = RootBone;
        for (int i = 0; i < parts.Count; i++)
        {
            SkinPart p = parts[i];
            Transform? target = Transform.Find(p.Path);
            if (target is not null && target != p.Target)
            {
                // The authored place of a part is its place on its bone.
                p.Target = target;
                p.BindPosition = target.LocalPosition;
                p.BindRotation = target.LocalRotation;
                p.RestScale = target.LocalScale;
            }
            if (target is null)
                Log.Error("SkinnedMeshRenderer on " + GameObject.Path + ": no part " + p.Path);
            p.Bone = root is null ? null : p.BonePath.Length == 0 ? root : root.Find(p.BonePath);
            if (p.Bone is null)
                Log.Error("SkinnedMeshRenderer on " + GameObject.Path + ": no bone " + p.BonePath);
        }
        bound = true;
        shapesDirty = true;
    }

    private void ApplyShapes()
    {
        for (int i = 0; i < parts.Count; i++)
        {
            SkinPart p = parts[i];
            Vector3 scale = Vector3.One;
            Vector3 offset = Vector3.Zero;
            for (int s = 0; s < weights.Count; s++)
            {
                float w = weights[s] * 0.01f;
                if (w == 0f)
                    continue;
                scale += (p.ShapeScale[s] - Vector3.One) * w;
                offset += p.ShapeOffset[s] * w;
            }
            // A shape pushed far past its target must not turn a part inside out.
            scale = Vector3.Max(scale, new Vector3(0.05f));
            p.Offset = offset;
            if (p.Target is not null)
                p.Target.LocalScale = p.RestScale * scale;
        }
        shapesDirty = false;
    }

    private sealed class SkinPart(string path, string bonePath)
    {
        public string Path { get; } = path;
        public string BonePath { get; } = bonePath;
        public Transform? Target;
        public Transform? Bone;
        public Vector3 BindPosition;
        public Quaternion BindRotation = Quaternion.Identity;
        public Vector3 RestScale = Vector3.One;
        public Vector3 Offset;
        public Vector3[] ShapeScale = [];
        public Vector3[] ShapeOffset = [];

        public void Grow(int shapes)
        {
            int old = ShapeScale.Length;
            if (old >= shapes)
                return;
            Array.Resize(ref ShapeScale, shapes);
            Array.Resize(ref ShapeOffset, shapes);
            for (int i = old; i < shapes; i++)
                ShapeScale[i] = Vector3.One;
        }
    }
}
