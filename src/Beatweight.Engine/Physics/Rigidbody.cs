using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Makes its object move under gravity and contacts, shaped by the box colliders on it and on its
/// children (those without a body of their own). The body moves in the fixed step; a kinematic
/// body is moved by its transform only and pushes others. A body that has rested for half a second
/// sleeps until something touches it, a force reaches it, or gravity is switched back on; one built
/// or placed without gravity, speed or force starts asleep.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;

    // State the solver owns (world space).
    /// <summary>Place in the world's body list while registered, else -1.</summary>
    internal int BodyIndex = -1;

    internal int Generation;
    internal int Index;
    internal int ProcessedStep;
    internal bool CollidersChanged = true;
    internal bool Attended;
    internal bool MassDirty = true;
    internal bool HasPose;
    internal bool Sleeping;
    internal float SleepTimer;
    internal int WrittenVersion = int.MinValue;
    internal readonly List<int> Slots = [];
    internal Vector3 Com;
    internal Quaternion Rot = Quaternion.Identity;
    internal Vector3 ComLocal;
    internal Vector3 InvInertiaLocal = Vector3.One;
    internal Vector3 LinearVelocity;
    internal Vector3 StartVelocity;
    internal Vector3 Angular;
    internal Vector3 PendingForce;
    internal Vector3 Correction;
    internal Vector3 TurnCorrection;
    internal Vector3 LastPosition;
    internal Vector3 KinematicVelocity;

    /// <summary>Mass; only the ratio between bodies matters in a contact. At least a thousandth.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(0.001f, value);
            MassDirty = true;
        }
    }

    /// <summary>Whether gravity pulls the body; switching it on wakes the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (value && !useGravity)
                WakeUp();
            useGravity = value;
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by contacts or gravity.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic && !value)
            {
                // Released: start from where the transform has it now, at rest.
                HasPose = false;
                LinearVelocity = Vector3.Zero;
                Angular = Vector3.Zero;
                WakeUp();
            }
            isKinematic = value;
            PhysicsWorld.Attend(this);
        }
    }

    /// <summary>Linear velocity in world units per second; setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => LinearVelocity;
        set
        {
            LinearVelocity = value;
            WakeUp();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes; setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => Angular;
        set
        {
            Angular = value;
            WakeUp();
        }
    }

    /// <summary>Slowing of the linear velocity, per second (0: none).</summary>
    public float Drag { get; set; }

    /// <summary>Slowing of the angular velocity, per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Whether the body rests and is left out of the step.</summary>
    public bool IsSleeping => Sleeping;

    // Nothing would move it on its own: no gravity, no speed, no force waiting.
    internal bool RestsWhereItIs =>
        !useGravity && LinearVelocity == Vector3.Zero && Angular == Vector3.Zero && PendingForce == Vector3.Zero;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => HasPose ? Com : Transform.Position;

    /// <summary>Wakes the body: it takes part in the next step.</summary>
    public void WakeUp()
    {
        Sleeping = false;
        SleepTimer = 0f;
        PhysicsWorld.Attend(this);
    }

    /// <summary>Puts the body to sleep at once; it stops where it is.</summary>
    public void Sleep()
    {
        Sleeping = true;
        LinearVelocity = Vector3.Zero;
        Angular = Vector3.Zero;
        PendingForce = Vector3.Zero;
    }

    /// <summary>A force (mass × acceleration) applied over the next fixed step.</summary>
    public void AddForce(Vector3 force)
    {
        if (isKinematic)
            return;
        PendingForce += force;
        WakeUp();
    }

    /// <summary>An instant change of momentum through the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (isKinematic)
            return;
        LinearVelocity += impulse / mass;
        WakeUp();
    }

    /// <summary>An instant change of momentum at a point in world space: it also sets the body spinning.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (isKinematic)
            return;
        LinearVelocity += impulse / mass;
        if (HasPose)
            Angular += RigidbodySolver.ApplyInverseInertia(this, Vector3.Cross(worldPoint - Com, impulse));
        else
        {
            // The body has not been stepped yet: treat it as a unit cube about its transform.
            Angular += Vector3.Cross(worldPoint - Transform.Position, impulse) * (6f / mass);
        }
        WakeUp();
    }

    /// <inheritdoc/>
    protected internal override void Awake() => PhysicsWorld.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => PhysicsWorld.Remove(this);
}
