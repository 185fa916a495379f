namespace Beatweight.Engine;

/// <summary>
/// Integer and float parameters by name that select procedural motions: each frame, after the
/// components' frame ticks, the animator gives its <see cref="Controller"/> the time spent in the
/// current state and the frame's delta. A change of any integer parameter, or <see cref="Play"/>,
/// starts a new state. Setting an existing parameter allocates nothing. A controller with nothing to
/// pose until the next state (a trampoline's mat lying still) may <see cref="Rest"/> the animator: it
/// is then left out of the frame until a state starts, so a course of resting ones costs nothing.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> intIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> floatIndex = new(StringComparer.Ordinal);
    private readonly List<string> intNames = [];
    private readonly List<string> floatNames = [];
    private int[] ints = new int[4];
    private float[] floats = new float[4];
    private IAnimatorController? controller;

    // Kept by the world's animator pass: when this one was made, and whether it is in the pass's list.
    internal int Order;
    internal bool Listed;
    internal bool Resting;

    /// <summary>The motions this animator drives; giving one binds it to the animator.</summary>
    public IAnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            value?.Bind(this);
        }
    }

    /// <summary>Multiplies the time that passes in a state (0 freezes the motion).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Whether the animator rests: not evaluated until a state starts (<see cref="Rest"/>).</summary>
    public bool IsResting => Resting;

    /// <summary>Seconds spent in the current state, scaled by <see cref="Speed"/> (standing still while resting).</summary>
    public float TimeInState { get; private set; }

    /// <summary>The state last asked for with <see cref="Play"/>, or null.</summary>
    public string? CurrentStateName { get; private set; }

    /// <summary>Names of the integer parameters, in the order they were first set.</summary>
    public IReadOnlyList<string> IntegerNames => intNames;

    /// <summary>Names of the float parameters, in the order they were first set.</summary>
    public IReadOnlyList<string> FloatNames => floatNames;

    /// <summary>Sets an integer parameter; a new value starts a new state and tells the controller.</summary>
    public void SetInteger(string name, int value)
    {
        int index = IntIndex(name, create: true);
        int previous = ints[index];
        if (previous == value)
            return;
        ints[index] = value;
        TimeInState = 0f;
        AnimatorSystem.Wake(this);
        controller?.OnStateChanged(this, intNames[index], previous, value);
    }

    /// <summary>An integer parameter's value; 0 for one never set.</summary>
    public int GetInteger(string name)
    {
        int index = IntIndex(name, create: false);
        return index < 0 ? 0 : ints[index];
    }

    /// <summary>Sets a float parameter (no new state).</summary>
    public void SetFloat(string name, float value)
    {
        // The index first: finding a new name may grow the array.
        int index = FloatIndex(name, create: true);
        floats[index] = value;
    }

    /// <summary>A float parameter's value; 0 for one never set.</summary>
    public float GetFloat(string name)
    {
        int index = FloatIndex(name, create: false);
        return index < 0 ? 0f : floats[index];
    }

    /// <summary>Whether an integer parameter of that name exists.</summary>
    public bool HasInteger(string name) => intIndex.ContainsKey(name);

    /// <summary>Whether a float parameter of that name exists.</summary>
    public bool HasFloat(string name) => floatIndex.ContainsKey(name);

    /// <summary>Starts the named state now and tells the controller.</summary>
    public void Play(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        CurrentStateName = stateName;
        TimeInState = 0f;
        AnimatorSystem.Wake(this);
        controller?.OnPlay(this, stateName);
    }

    /// <summary>
    /// Nothing to pose until the next state: the animator is left out of the frame (and its time in
    /// state stands still) until an integer parameter changes or a state is played. For controllers,
    /// from <see cref="IAnimatorController.Evaluate"/>.
    /// </summary>
    public void Rest() => Resting = true;

    /// <summary>Advances the time in state and lets the controller pose the character.</summary>
    public void Evaluate(float deltaTime)
    {
        float step = deltaTime * Speed;
        TimeInState += step;
        controller?.Evaluate(this, TimeInState, step);
    }

    /// <inheritdoc/>
    protected internal override void Awake() => AnimatorSystem.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => AnimatorSystem.Remove(this);

    private int IntIndex(string name, bool create)
    {
        if (intIndex.TryGetValue(name, out int index))
            return index;
        if (!create)
            return -1;
        index = intNames.Count;
        intNames.Add(name);
        intIndex.Add(name, index);
        if (index == ints.Length)
            Array.Resize(ref ints, ints.Length * 2);
        return index;
    }

    private int FloatIndex(string name, bool create)
    {
        if (floatIndex.TryGetValue(name, out int index))
            return index;
        if (!create)
            return -1;
        index = floatNames.Count;
        floatNames.Add(name);
        floatIndex.Add(name, index);
        if (index == floats.Length)
            Array.Resize(ref floats, floats.Length * 2);
        return index;
    }
}
