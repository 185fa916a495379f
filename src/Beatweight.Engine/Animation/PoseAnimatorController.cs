using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// A ready-made controller: each state is a pose (local position, rotation and scale of named
/// children), and entering a state blends the children from where they are to its pose over
/// <see cref="BlendTime"/>. States are chosen by the value of one integer parameter, or by name
/// through <see cref="Animator.Play"/>. Children that a pose does not name keep their place.
/// </summary>
public sealed class PoseAnimatorController : IAnimatorController
{
    private readonly Dictionary<int, Pose> byValue = [];
    private readonly Dictionary<string, Pose> byName = new(StringComparer.Ordinal);
    private Animator? bound;
    private Pose? active;

    /// <summary>A controller whose states follow the integer parameter of that name.</summary>
    public PoseAnimatorController(string parameter = "ani", float blendTime = 0.15f)
    {
        Parameter = parameter;
        BlendTime = blendTime;
    }

    /// <summary>The integer parameter whose value picks the pose.</summary>
    public string Parameter { get; }

    /// <summary>Seconds a change of state takes to reach the new pose (0: at once).</summary>
    public float BlendTime { get; set; }

    /// <summary>
    /// Adds to the pose of an integer state what one child (path below the animator's object,
    /// "" for the object itself) looks like there. Null leaves that part of the child alone.
    /// </summary>
    public void AddPose(int state, string childPath, Vector3? position = null, Vector3? eulerAngles = null, Vector3? scale = null) =>
        Add(PoseFor(state), childPath, position, eulerAngles, scale);

    /// <summary>Adds to the pose of a named state (one played with <see cref="Animator.Play"/>).</summary>
    public void AddPose(string stateName, string childPath, Vector3? position = null, Vector3? eulerAngles = null, Vector3? scale = null) =>
        Add(PoseFor(stateName), childPath, position, eulerAngles, scale);

    /// <inheritdoc/>
    public void Bind(Animator animator)
    {
        bound = animator;
        foreach (Pose pose in byValue.Values)
            Resolve(pose);
        foreach (Pose pose in byName.Values)
            Resolve(pose);
        if (byValue.TryGetValue(animator.GetInteger(Parameter), out Pose? first))
            Enter(first);
    }

    /// <inheritdoc/>
    public void OnStateChanged(Animator animator, string parameter, int previous, int current)
    {
        if (parameter == Parameter && byValue.TryGetValue(current, out Pose? pose))
            Enter(pose);
    }

    /// <inheritdoc/>
    public void OnPlay(Animator animator, string stateName)
    {
        if (byName.TryGetValue(stateName, out Pose? pose))
            Enter(pose);
    }

    /// <inheritdoc/>
    public void Evaluate(Animator animator, float timeInState, float deltaTime)
    {
        Pose? pose = active;
        if (pose is null)
            return;
        float t = BlendTime > 0f ? Math.Clamp(timeInState / BlendTime, 0f, 1f) : 1f;
        for (int i = 0; i < pose.Keys.Count; i++)
        {
            PoseKey key = pose.Keys[i];
            Transform? target = key.Target;
            if (target is null)
                continue;
            if (key.Position is Vector3 position)
                target.LocalPosition = Vector3.Lerp(key.FromPosition, position, t);
            if (key.Rotation is Quaternion rotation)
                target.LocalRotation = Quaternion.Slerp(key.FromRotation, rotation, t);
            if (key.Scale is Vector3 scale)
                target.LocalScale = Vector3.Lerp(key.FromScale, scale, t);
        }
    }

    private Pose PoseFor(int state)
    {
        if (!byValue.TryGetValue(state, out Pose? pose))
        {
            pose = new Pose();
            byValue.Add(state, pose);
        }
        return pose;
    }

    private Pose PoseFor(string name)
    {
        if (!byName.TryGetValue(name, out Pose? pose))
        {
            pose = new Pose();
            byName.Add(name, pose);
        }
        return pose;
    }

    private void Add(Pose pose, string childPath, Vector3? position, Vector3? eulerAngles, Vector3? scale)
    {
        var key = new PoseKey
        {
            Path = childPath,
            Position = position,
            Rotation = eulerAngles is Vector3 e ? Transform.FromEuler(e) : null,
            Scale = scale,
        };
        pose.Keys.Add(key);
        if (bound is not null)
            key.Target = Find(childPath);
    }

    private void Resolve(Pose pose)
    {
        for (int i = 0; i < pose.Keys.Count; i++)
            pose.Keys[i].Target = Find(pose.Keys[i].Path);
    }

    private Transform? Find(string path)
    {
        if (bound is null)
            return null;
        return path.Length == 0 ? bound.Transform : bound.Transform.Find(path);
    }

    private void Enter(Pose pose)
    {
        active = pose;
        for (int i = 0; i < pose.Keys.Count; i++)
        {
            PoseKey key = pose.Keys[i];
            if (key.Target is null)
                continue;
            key.FromPosition = key.Target.LocalPosition;
            key.FromRotation = key.Target.LocalRotation;
            key.FromScale = key.Target.LocalScale;
        }
    }

    private sealed class Pose
    {
        public List<PoseKey> Keys { get; } = [];
    }

    private sealed class PoseKey
    {
        public string Path = "";
        public Transform? Target;
        public Vector3? Position;
        public Quaternion? Rotation;
        public Vector3? Scale;
        public Vector3 FromPosition;
        public Quaternion FromRotation = Quaternion.Identity;
        public Vector3 FromScale = Vector3.One;
    }
}
