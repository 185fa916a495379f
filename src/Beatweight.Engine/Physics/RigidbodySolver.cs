using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Beatweight.Engine;

/// <summary>
/// One fixed step of the rigid bodies: gravity and forces, contacts found through the broad phase
/// (box against box, and the character capsules against the boxes they shove), sequential impulses
/// with friction and restitution, a small push-out of what still overlaps, then sleep. Sleeping,
/// kinematic and fixed colliders are solid but are not moved. Nothing is allocated once the contact
/// buffer has grown to the scene's size.
/// </summary>
internal sealed class RigidbodySolver
{
    private const float Margin = 0.01f;
    private const float Slop = 0.005f;
    private const float PushOut = 0.4f;
    private const int VelocityIterations = 12;
    private const int PositionIterations = 3;
    private const float BounceThreshold = 1f;
    private const float SleepSpeed = 0.12f;
    private const float SleepSpin = 0.2f;
    private const float SleepAfter = 0.5f;
    private const float MaxSpeed = 100f;
    private const float MaxSpin = 50f;
    private const float FallLimit = -500f;
    private const float PusherTeleport = 5f;
    private const float PusherMaxSpeed = 40f;

    private const float WarmStart = 0.9f;
    private const float SamePointDistance = 0.05f;

    // Last step's contacts, by collider pair, to start this step's impulses from (warm starting):
    // a stack then carries its weight from the first iteration instead of sinking each step.
    // The key packs two slots as (slot << 32) | other; its own hash folds that to slot ^ other, so the
    // neighbouring bricks of a long course would share a handful of buckets. The comparer mixes it well.
    private readonly Dictionary<long, (int Start, int Count)> previousPairs = new(PairComparer.Instance);
    private Contact[] contacts = new Contact[256];
    private Contact[] previous = new Contact[256];
    private int contactCount;
    private int stepId;

    /// <summary>
    /// Compiles the step's code now, on the calling thread: the fully optimised step is otherwise
    /// compiled on its first run, in the frame after the first course is built (about 30 ms).
    /// </summary>
    public static void Precompile()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type type in (Type[])[typeof(RigidbodySolver), .. typeof(RigidbodySolver).GetNestedTypes(BindingFlags.NonPublic)])
        {
            if (type.ContainsGenericParameters)
                continue;
            foreach (MethodInfo method in type.GetMethods(all))
            {
                if (!method.IsAbstract && !method.ContainsGenericParameters)
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
    }

    /// <summary>Runs one step of the given length.</summary>
    // The step, and the intake of new bodies below, are compiled fully at once: the first step after
    // a course is built takes in every body, and unoptimised first-run code made it several times slower.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(float dt)
    {
        if (dt <= 0f)
            return;
        List<Rigidbody> bodies = PhysicsWorld.Bodies;
        List<CharacterController> controllers = PhysicsWorld.Controllers;
        if (bodies.Count == 0)
        {
            TrackControllers(controllers, dt);
            return;
        }
        if (!HasWork(controllers))
        {
            TrackControllers(controllers, dt);
            return;
        }
        stepId++;
        PhysicsWorld.Sync();
        RebuildSlots(bodies);
        TrackControllers(controllers, dt);

        // Take in what the game did to the bodies since the last step.
        Vector3 gravity = PhysicsWorld.Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody b = bodies[i];
            b.Index = i;
            b.Correction = Vector3.Zero;
            b.TurnCorrection = Vector3.Zero;
            bool moved = b.Transform.Version != b.WrittenVersion;
            if (b.Sleeping && b.HasPose && !moved && !b.MassDirty && !b.IsKinematic)
                continue;
            if (!b.IsActiveAndEnabled)
                continue;
            if (b.IsKinematic)
            {
                Vector3 position = b.Transform.Position;
                b.KinematicVelocity = b.HasPose && moved ? (position - b.LastPosition) / dt : Vector3.Zero;
                if (b.KinematicVelocity.LengthSquared() > PusherMaxSpeed * PusherMaxSpeed)
                    b.KinematicVelocity = Vector3.Zero;
                ReadPose(b);
                b.LinearVelocity = Vector3.Zero;
                b.Angular = Vector3.Zero;
                continue;
            }
            if (b.MassDirty)
                ComputeMass(b);
            if (!b.HasPose || moved)
            {
                // New, or moved by the game (a pooled wall placed on the course): carry on from there.
                // A body that nothing moves (no gravity, no speed, no force) rests there until touched,
                // so building a course of walls does not wake every brick.
                ReadPose(b);
                if (b.RestsWhereItIs)
                    b.Sleep();
                else
                    b.WakeUp();
            }
            if (b.Sleeping)
                continue;
            // Whether it moves on its own, before this step's gravity: a body merely resting wakes nobody.
            b.StartVelocity = b.LinearVelocity;
            Vector3 acceleration = b.PendingForce / b.Mass;
            if (b.UseGravity)
                acceleration += gravity;
            b.PendingForce = Vector3.Zero;
            b.LinearVelocity += acceleration * dt;
            b.LinearVelocity *= 1f / (1f + (dt * b.Drag));
            b.Angular *= 1f / (1f + (dt * b.AngularDrag));
        }

        FindContacts(bodies, controllers);
        Solve(dt);
        Integrate(bodies, dt);
        PushApart(dt);
        Finish(bodies, dt);
        Reattend(bodies);
    }

    // After a step that did work, the list holds again every body not yet resting where it was left.
    private static void Reattend(List<Rigidbody> bodies)
    {
        PhysicsWorld.ClearAttention();
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody b = bodies[i];
            if (!b.Sleeping || !b.HasPose || b.CollidersChanged || b.IsKinematic || b.Transform.Version != b.WrittenVersion)
                PhysicsWorld.Attend(b);
        }
    }

    /// <summary>The inverse inertia of a body applied to a vector in world space.</summary>
    public static Vector3 ApplyInverseInertia(Rigidbody b, Vector3 v)
    {
        Quaternion inverse = Quaternion.Conjugate(b.Rot);
        Vector3 local = Vector3.Transform(v, inverse) * b.InvInertiaLocal;
        return Vector3.Transform(local, b.Rot);
    }

    // Awake bodies, bodies the game moved or changed, or a character capsule shoving a body: else the step is skipped.
    // Only the bodies on the attention list can be any of these; one found resting where the last
    // step left it leaves the list (waking, a move or a change puts it back), so a long course of
    // resting walls costs nothing here.
    private static bool HasWork(List<CharacterController> controllers)
    {
        List<Rigidbody> attention = PhysicsWorld.Attention;
        for (int i = attention.Count - 1; i >= 0; i--)
        {
            Rigidbody b = attention[i];
            if (b.BodyIndex < 0)
            {
                PhysicsWorld.Unattend(i);
                continue;
            }
            bool moved = b.Transform.Version != b.WrittenVersion;
            if (b.Sleeping && b.HasPose && !moved && !b.CollidersChanged && !b.IsKinematic)
            {
                PhysicsWorld.Unattend(i);
                continue;
            }
            if (!b.IsActiveAndEnabled)
                continue;
            if (b.IsKinematic)
            {
                // A kinematic body only matters while it moves (it then shoves what it meets).
                if (moved || !b.HasPose || b.CollidersChanged)
                    return true;
                b.KinematicVelocity = Vector3.Zero;
                continue;
            }
            if (!b.Sleeping || !b.HasPose || b.CollidersChanged || moved)
                return true;
        }
        for (int i = 0; i < controllers.Count; i++)
        {
            CharacterController cc = controllers[i];
            if (!cc.PushesBodies || !cc.IsActiveAndEnabled)
                continue;
            cc.GetWorldCapsule(out Vector3 p0, out Vector3 p1, out float radius);
            PhysicsWorld.EnsureSynced();
            var probe = new PusherProbe { Point0 = p0, Point1 = p1, Radius = radius };
            PhysicsWorld.Walk(Aabb.Around(p0, p1, radius + Margin), ref probe);
            if (probe.Found)
                return true;
        }
        return false;
    }

    private static void TrackControllers(List<CharacterController> controllers, float dt)
    {
        for (int i = 0; i < controllers.Count; i++)
        {
            CharacterController cc = controllers[i];
            Vector3 center = cc.Transform.TransformPoint(cc.Center);
            Vector3 velocity = cc.HasLast ? (center - cc.LastCenter) / dt : Vector3.Zero;
            // A jump of several units in one step is the game placing the character, not a run.
            if (!cc.HasLast || Vector3.Distance(center, cc.LastCenter) > PusherTeleport)
                velocity = Vector3.Zero;
            if (velocity.LengthSquared() > PusherMaxSpeed * PusherMaxSpeed)
                velocity = Vector3.Normalize(velocity) * PusherMaxSpeed;
            cc.StepVelocity = velocity;
            cc.LastCenter = center;
            cc.HasLast = true;
        }
    }

    private static void RebuildSlots(List<Rigidbody> bodies)
    {
        bool any = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].CollidersChanged)
            {
                bodies[i].Slots.Clear();
                any = true;
            }
        }
        if (!any)
            return;
        int highWater = PhysicsWorld.HighWater;
        for (int slot = 0; slot < highWater; slot++)
        {
            ref ColliderEntry e = ref PhysicsWorld.Entry(slot);
            if (e.Collider is not null && e.Body is not null && e.Body.CollidersChanged)
                e.Body.Slots.Add(slot);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].CollidersChanged)
            {
                bodies[i].CollidersChanged = false;
                bodies[i].MassDirty = true;
                bodies[i].HasPose = false;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ReadPose(Rigidbody b)
    {
        Transform t = b.Transform;
        Quaternion rotation = t.Rotation;
        Vector3 position = t.Position;
        b.Rot = rotation;
        b.Com = position + Vector3.Transform(b.ComLocal, rotation);
        b.LastPosition = position;
        b.WrittenVersion = t.Version;
        b.HasPose = true;
    }

    // Centre of mass and inertia from the body's boxes, mass shared out by volume.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ComputeMass(Rigidbody b)
    {
        b.MassDirty = false;
        Transform t = b.Transform;
        Quaternion rotation = t.Rotation;
        Quaternion inverse = Quaternion.Conjugate(rotation);
        Vector3 position = t.Position;
        float totalVolume = 0f;
        Vector3 weighted = Vector3.Zero;
        for (int i = 0; i < b.Slots.Count; i++)
        {
            ref ColliderEntry e = ref PhysicsWorld.Entry(b.Slots[i]);
            if (e.Collider is null || e.Collider.IsTrigger)
                continue;
            float volume = 8f * e.Box.Half.X * e.Box.Half.Y * e.Box.Half.Z;
            totalVolume += volume;
            weighted += e.Box.Center * volume;
        }
        if (totalVolume < 1e-9f)
        {
            b.ComLocal = Vector3.Zero;
            // No volume to speak of: spin like a ball of half a unit.
            b.InvInertiaLocal = new Vector3(1f / (0.1f * b.Mass));
            b.HasPose = false;
            return;
        }
        Vector3 comWorld = weighted / totalVolume;
        b.ComLocal = Vector3.Transform(comWorld - position, inverse);
        Vector3 diagonal = Vector3.Zero;
        for (int i = 0; i < b.Slots.Count; i++)
        {
            ref ColliderEntry e = ref PhysicsWorld.Entry(b.Slots[i]);
            if (e.Collider is null || e.Collider.IsTrigger)
                continue;
            Vector3 h = e.Box.Half;
            float m = b.Mass * (8f * h.X * h.Y * h.Z) / totalVolume;
            var own = new Vector3(
                m / 3f * ((h.Y * h.Y) + (h.Z * h.Z)),
                m / 3f * ((h.X * h.X) + (h.Z * h.Z)),
                m / 3f * ((h.X * h.X) + (h.Y * h.Y)));
            // The box's own inertia turned into the body's frame (its diagonal), then moved to the centre of mass.
            Vector3 ax = Vector3.Transform(e.Box.AxisX, inverse);
            Vector3 ay = Vector3.Transform(e.Box.AxisY, inverse);
            Vector3 az = Vector3.Transform(e.Box.AxisZ, inverse);
            diagonal += (ax * ax * own.X) + (ay * ay * own.Y) + (az * az * own.Z);
            Vector3 d = Vector3.Transform(e.Box.Center - comWorld, inverse);
            float dd = d.LengthSquared();
            diagonal += new Vector3(m * (dd - (d.X * d.X)), m * (dd - (d.Y * d.Y)), m * (dd - (d.Z * d.Z)));
        }
        const float least = 1e-6f;
        b.InvInertiaLocal = new Vector3(1f / MathF.Max(diagonal.X, least), 1f / MathF.Max(diagonal.Y, least), 1f / MathF.Max(diagonal.Z, least));
        b.HasPose = false;
    }

    private void FindContacts(List<Rigidbody> bodies, List<CharacterController> controllers)
    {
        contactCount = 0;
        // Moving kinematic bodies first wake the sleepers they touch, so those take part below.
        var waker = new WakeVisitor();
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody k = bodies[i];
            if (!k.IsKinematic || !k.IsActiveAndEnabled || k.KinematicVelocity == Vector3.Zero)
                continue;
            waker.Body = k;
            for (int s = 0; s < k.Slots.Count; s++)
            {
                ref ColliderEntry e = ref PhysicsWorld.Entry(k.Slots[s]);
                if (e.Collider is null || e.Collider.IsTrigger)
                    continue;
                waker.Box = e.Box;
                PhysicsWorld.Walk(e.Bounds.Expanded(Margin), ref waker);
            }
        }
        var visitor = new BodyVisitor { Solver = this, StepId = stepId };
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody b = bodies[i];
            if (b.IsKinematic || b.Sleeping || !b.IsActiveAndEnabled)
                continue;
            visitor.Body = b;
            for (int s = 0; s < b.Slots.Count; s++)
            {
                int slot = b.Slots[s];
                ref ColliderEntry e = ref PhysicsWorld.Entry(slot);
                if (e.Collider is null || !PhysicsWorld.Accepts(e.Collider, Physics.AllLayers, hitTriggers: false))
                    continue;
                visitor.Slot = slot;
                visitor.Box = e.Box;
                visitor.Collider = e.Collider;
                PhysicsWorld.Walk(e.Bounds.Expanded(Margin), ref visitor);
            }
            b.ProcessedStep = stepId;
        }
        var pusher = new PusherVisitor { Solver = this };
        for (int i = 0; i < controllers.Count; i++)
        {
            CharacterController cc = controllers[i];
            if (!cc.PushesBodies || !cc.IsActiveAndEnabled)
                continue;
            cc.GetWorldCapsule(out pusher.Point0, out pusher.Point1, out pusher.Radius);
            pusher.Velocity = cc.StepVelocity;
            pusher.Controller = i;
            PhysicsWorld.Walk(Aabb.Around(pusher.Point0, pusher.Point1, pusher.Radius + Margin), ref pusher);
        }
    }

    internal void AddContact(long pair, Rigidbody a, Rigidbody? b, Vector3 otherVelocity, in ContactPoint point, Vector3 normal, float friction, float bounciness)
    {
        if (contactCount == contacts.Length)
            Array.Resize(ref contacts, contacts.Length * 2);
        ref Contact c = ref contacts[contactCount++];
        c.Pair = pair;
        c.A = a;
        c.B = b;
        c.OtherVelocity = otherVelocity;
        c.Point = point.Position;
        c.Penetration = point.Penetration;
        c.Normal = normal;
        c.Friction = friction;
        c.Bounciness = bounciness;
    }

    private void Solve(float dt)
    {
        for (int i = 0; i < contactCount; i++)
        {
            ref Contact c = ref contacts[i];
            Rigidbody a = c.A;
            Rigidbody? b = c.B;
            c.RA = c.Point - a.Com;
            c.RB = b is null ? Vector3.Zero : c.Point - b.Com;
            Vector3 n = c.Normal;
            c.NormalMass = 1f / EffectiveMass(a, b, c.RA, c.RB, n);
            Vector3 relative = RelativeVelocity(ref c);
            Vector3 tangential = relative - (n * Vector3.Dot(relative, n));
            Vector3 t1 = tangential.LengthSquared() > 1e-8f ? Vector3.Normalize(tangential) : AnyPerpendicular(n);
            c.Tangent1 = t1;
            c.Tangent2 = Vector3.Cross(n, t1);
            c.Tangent1Mass = 1f / EffectiveMass(a, b, c.RA, c.RB, c.Tangent1);
            c.Tangent2Mass = 1f / EffectiveMass(a, b, c.RA, c.RB, c.Tangent2);
            float vn = Vector3.Dot(relative, n);
            if (c.Penetration < 0f)
                c.Target = c.Penetration / dt;
            else
                c.Target = vn < -BounceThreshold ? -c.Bounciness * vn : 0f;
            c.NormalImpulse = 0f;
            c.Tangent1Impulse = 0f;
            c.Tangent2Impulse = 0f;
            if (previousPairs.TryGetValue(c.Pair, out (int Start, int Count) group))
            {
                // The nearest point of the same pair last step, if it is still about there.
                int best = -1;
                float bestDistance = SamePointDistance * SamePointDistance;
                for (int k = group.Start; k < group.Start + group.Count; k++)
                {
                    float d = Vector3.DistanceSquared(previous[k].Point, c.Point);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = k;
                    }
                }
                if (best >= 0 && Vector3.Dot(previous[best].Normal, n) > 0.95f)
                {
                    ref Contact old = ref previous[best];
                    Vector3 friction = (old.Tangent1 * old.Tangent1Impulse) + (old.Tangent2 * old.Tangent2Impulse);
                    c.NormalImpulse = old.NormalImpulse * WarmStart;
                    float limit = c.Friction * c.NormalImpulse;
                    c.Tangent1Impulse = Math.Clamp(Vector3.Dot(friction, c.Tangent1) * WarmStart, -limit, limit);
                    c.Tangent2Impulse = Math.Clamp(Vector3.Dot(friction, c.Tangent2) * WarmStart, -limit, limit);
                    Apply(ref c, (n * c.NormalImpulse) + (c.Tangent1 * c.Tangent1Impulse) + (c.Tangent2 * c.Tangent2Impulse));
                }
            }
        }
        for (int iteration = 0; iteration < VelocityIterations; iteration++)
        {
            for (int i = 0; i < contactCount; i++)
            {
                ref Contact c = ref contacts[i];
                float limit = c.Friction * c.NormalImpulse;
                Vector3 relative = RelativeVelocity(ref c);
                float lambda = -Vector3.Dot(relative, c.Tangent1) * c.Tangent1Mass;
                float total = Math.Clamp(c.Tangent1Impulse + lambda, -limit, limit);
                Apply(ref c, c.Tangent1 * (total - c.Tangent1Impulse));
                c.Tangent1Impulse = total;

                relative = RelativeVelocity(ref c);
                lambda = -Vector3.Dot(relative, c.Tangent2) * c.Tangent2Mass;
                total = Math.Clamp(c.Tangent2Impulse + lambda, -limit, limit);
                Apply(ref c, c.Tangent2 * (total - c.Tangent2Impulse));
                c.Tangent2Impulse = total;

                relative = RelativeVelocity(ref c);
                lambda = (c.Target - Vector3.Dot(relative, c.Normal)) * c.NormalMass;
                total = MathF.Max(0f, c.NormalImpulse + lambda);
                Apply(ref c, c.Normal * (total - c.NormalImpulse));
                c.NormalImpulse = total;
            }
        }
        for (int i = 0; i < contactCount; i++)
        {
            ref Contact c = ref contacts[i];
            c.ClosingSpeed = Vector3.Dot(RelativeVelocity(ref c), c.Normal);
        }
        Remember();
    }

    // Keeps this step's contacts for the next step, grouped by pair (the points of a pair are added together).
    private void Remember()
    {
        previousPairs.Clear();
        if (previous.Length < contactCount)
            previous = new Contact[contacts.Length];
        Array.Copy(contacts, previous, contactCount);
        int start = 0;
        while (start < contactCount)
        {
            long pair = contacts[start].Pair;
            int end = start + 1;
            while (end < contactCount && contacts[end].Pair == pair)
                end++;
            previousPairs[pair] = (start, end - start);
            start = end;
        }
        // Bodies are held only until the next step.
        for (int i = contactCount; i < previous.Length && previous[i].A is not null; i++)
            previous[i] = default;
    }

    private static void Integrate(List<Rigidbody> bodies, float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody b = bodies[i];
            if (b.IsKinematic || b.Sleeping || !b.IsActiveAndEnabled)
                continue;
            if (b.LinearVelocity.LengthSquared() > MaxSpeed * MaxSpeed)
                b.LinearVelocity = Vector3.Normalize(b.LinearVelocity) * MaxSpeed;
            if (b.Angular.LengthSquared() > MaxSpin * MaxSpin)
                b.Angular = Vector3.Normalize(b.Angular) * MaxSpin;
            b.Com += b.LinearVelocity * dt;
            Vector3 w = b.Angular;
            var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * b.Rot;
            b.Rot = Quaternion.Normalize(new Quaternion(
                b.Rot.X + (0.5f * dt * spin.X),
                b.Rot.Y + (0.5f * dt * spin.Y),
                b.Rot.Z + (0.5f * dt * spin.Z),
                b.Rot.W + (0.5f * dt * spin.W)));
        }
    }

    // What the impulses left overlapping is pushed apart by position alone, a share per pass. The
    // push acts at the contact point, so a box resting on one sunken corner turns level rather than
    // rising whole (which would set it rocking).
    private void PushApart(float dt)
    {
        for (int pass = 0; pass < PositionIterations; pass++)
        {
            for (int i = 0; i < contactCount; i++)
            {
                ref Contact c = ref contacts[i];
                Rigidbody a = c.A;
                Rigidbody? b = c.B;
                Vector3 moved = -(a.Correction + Vector3.Cross(a.TurnCorrection, c.RA));
                if (b is not null)
                    moved += b.Correction + Vector3.Cross(b.TurnCorrection, c.RB);
                float depth = c.Penetration - (c.ClosingSpeed * dt) - Vector3.Dot(moved, c.Normal);
                float error = depth - Slop;
                if (error <= 0f)
                    continue;
                Vector3 push = c.Normal * (error * PushOut * c.NormalMass);
                a.Correction -= push / a.Mass;
                a.TurnCorrection -= ApplyInverseInertia(a, Vector3.Cross(c.RA, push));
                if (b is not null)
                {
                    b.Correction += push / b.Mass;
                    b.TurnCorrection += ApplyInverseInertia(b, Vector3.Cross(c.RB, push));
                }
            }
        }
    }

    private static void Finish(List<Rigidbody> bodies, float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody b = bodies[i];
            if (b.IsKinematic || b.Sleeping || !b.IsActiveAndEnabled)
                continue;
            b.Com += b.Correction;
            b.Correction = Vector3.Zero;
            Vector3 turn = b.TurnCorrection;
            if (turn != Vector3.Zero)
            {
                var spin = new Quaternion(turn.X, turn.Y, turn.Z, 0f) * b.Rot;
                b.Rot = Quaternion.Normalize(new Quaternion(
                    b.Rot.X + (0.5f * spin.X),
                    b.Rot.Y + (0.5f * spin.Y),
                    b.Rot.Z + (0.5f * spin.Z),
                    b.Rot.W + (0.5f * spin.W)));
                b.TurnCorrection = Vector3.Zero;
            }
            if (b.LinearVelocity.LengthSquared() < SleepSpeed * SleepSpeed && b.Angular.LengthSquared() < SleepSpin * SleepSpin)
            {
                b.SleepTimer += dt;
                if (b.SleepTimer >= SleepAfter)
                    b.Sleep();
            }
            else
                b.SleepTimer = 0f;
            // A body that fell off the world stops there instead of falling for ever.
            if (b.Com.Y < FallLimit)
                b.Sleep();
            Transform t = b.Transform;
            t.SetPositionAndRotation(b.Com - Vector3.Transform(b.ComLocal, b.Rot), b.Rot);
            b.WrittenVersion = t.Version;
            b.LastPosition = t.Position;
            for (int s = 0; s < b.Slots.Count; s++)
            {
                if (PhysicsWorld.Entry(b.Slots[s]).Collider is not null)
                    PhysicsWorld.Refresh(b.Slots[s]);
            }
        }
    }

    private static float EffectiveMass(Rigidbody a, Rigidbody? b, Vector3 ra, Vector3 rb, Vector3 n)
    {
        float k = 1f / a.Mass;
        Vector3 ca = Vector3.Cross(ra, n);
        k += Vector3.Dot(Vector3.Cross(ApplyInverseInertia(a, ca), ra), n);
        if (b is not null)
        {
            k += 1f / b.Mass;
            Vector3 cb = Vector3.Cross(rb, n);
            k += Vector3.Dot(Vector3.Cross(ApplyInverseInertia(b, cb), rb), n);
        }
        return MathF.Max(k, 1e-9f);
    }

    private static Vector3 RelativeVelocity(ref Contact c)
    {
        Rigidbody a = c.A;
        Vector3 va = a.LinearVelocity + Vector3.Cross(a.Angular, c.RA);
        Vector3 vb = c.B is null ? c.OtherVelocity : c.B.LinearVelocity + Vector3.Cross(c.B.Angular, c.RB);
        return vb - va;
    }

    // An impulse along the normal's sense pushes b forward and a back.
    private static void Apply(ref Contact c, Vector3 impulse)
    {
        Rigidbody a = c.A;
        a.LinearVelocity -= impulse / a.Mass;
        a.Angular -= ApplyInverseInertia(a, Vector3.Cross(c.RA, impulse));
        if (c.B is not null)
        {
            Rigidbody b = c.B;
            b.LinearVelocity += impulse / b.Mass;
            b.Angular += ApplyInverseInertia(b, Vector3.Cross(c.RB, impulse));
        }
    }

    private static long PairKey(int slot, int other) => ((long)slot << 32) | (uint)other;

    private sealed class PairComparer : IEqualityComparer<long>
    {
        public static readonly PairComparer Instance = new();

        public bool Equals(long x, long y) => x == y;

        // The finaliser of a 64-bit mixing function: every bit of the key reaches every bit of the hash.
        public int GetHashCode(long key)
        {
            ulong z = (ulong)key;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (int)z ^ (int)(z >> 32);
        }
    }

    private static Vector3 AnyPerpendicular(Vector3 n)
    {
        Vector3 other = MathF.Abs(n.X) < 0.6f ? Vector3.UnitX : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(n, other));
    }

    private struct Contact
    {
        public long Pair;
        public Rigidbody A;
        public Rigidbody? B;
        public Vector3 OtherVelocity;
        public Vector3 Point;
        public Vector3 Normal;
        public float Penetration;
        public float Friction;
        public float Bounciness;
        public Vector3 RA;
        public Vector3 RB;
        public Vector3 Tangent1;
        public Vector3 Tangent2;
        public float NormalMass;
        public float Tangent1Mass;
        public float Tangent2Mass;
        public float Target;
        public float NormalImpulse;
        public float Tangent1Impulse;
        public float Tangent2Impulse;
        public float ClosingSpeed;
    }

    // Contacts of one awake body's box with whatever the grid finds near it.
    private struct BodyVisitor : IColliderVisitor
    {
        public RigidbodySolver Solver;
        public Rigidbody Body;
        public int Slot;
        public OrientedBox Box;
        public BoxCollider Collider;
        public int StepId;

        public bool Visit(int slot, ref ColliderEntry entry)
        {
            BoxCollider other = entry.Collider!;
            if (slot == Slot || entry.Body == Body || !PhysicsWorld.Accepts(other, Physics.AllLayers, hitTriggers: false))
                return true;
            Rigidbody? otherBody = entry.Body;
            bool otherDynamic = otherBody is not null && !otherBody.IsKinematic && otherBody.IsActiveAndEnabled;
            // A pair of two awake bodies is handled once, by whichever comes first.
            if (otherDynamic && otherBody!.ProcessedStep == StepId)
                return true;
            Span<ContactPoint> points = stackalloc ContactPoint[Manifolds.MaxPoints];
            int count = Manifolds.BoxBox(Box, entry.Box, Margin, points, out Vector3 normal);
            if (count == 0)
                return true;
            Rigidbody? b = null;
            Vector3 otherVelocity = Vector3.Zero;
            if (otherDynamic)
            {
                if (otherBody!.Sleeping && IsMoving(Body))
                    otherBody.WakeUp();
                if (!otherBody.Sleeping && otherBody.HasPose)
                    b = otherBody;
            }
            else if (otherBody is not null && otherBody.IsKinematic)
                otherVelocity = otherBody.KinematicVelocity;
            float friction = (Collider.Friction + other.Friction) * 0.5f;
            float bounciness = MathF.Max(Collider.Bounciness, other.Bounciness);
            for (int i = 0; i < count; i++)
                Solver.AddContact(PairKey(Slot, slot), Body, b, otherVelocity, points[i], normal, friction, bounciness);
            return true;
        }

        private static bool IsMoving(Rigidbody body) =>
            body.StartVelocity.LengthSquared() > SleepSpeed * SleepSpeed || body.Angular.LengthSquared() > SleepSpin * SleepSpin;
    }

    // Contacts of a character capsule with the boxes of dynamic bodies: the capsule does not give way.
    private struct PusherVisitor : IColliderVisitor
    {
        public RigidbodySolver Solver;
        public Vector3 Point0;
        public Vector3 Point1;
        public float Radius;
        public Vector3 Velocity;
        public int Controller;

        public bool Visit(int slot, ref ColliderEntry entry)
        {
            Rigidbody? body = entry.Body;
            BoxCollider c = entry.Collider!;
            if (body is null || body.IsKinematic || !body.IsActiveAndEnabled || !PhysicsWorld.Accepts(c, Physics.AllLayers, hitTriggers: false))
                return true;
            if (!Manifolds.CapsuleBox(Point0, Point1, Radius, entry.Box, Margin, out ContactPoint point, out Vector3 normal))
                return true;
            if (body.Sleeping)
                body.WakeUp();
            if (!body.HasPose)
                return true;
            // Seen from the body: the normal points from the body to the capsule.
            Solver.AddContact(PairKey(slot, -1 - Controller), body, null, Velocity, point, -normal, c.Friction, c.Bounciness);
            return true;
        }
    }

    // Wakes the sleeping dynamic bodies that a moving kinematic body's box touches.
    private struct WakeVisitor : IColliderVisitor
    {
        public Rigidbody Body;
        public OrientedBox Box;

        public bool Visit(int slot, ref ColliderEntry entry)
        {
            Rigidbody? other = entry.Body;
            if (other is null || other == Body || other.IsKinematic || !other.Sleeping || entry.Collider!.IsTrigger)
                return true;
            if (Geometry.BoxesOverlap(Box, entry.Box.Grown(Margin)))
                other.WakeUp();
            return true;
        }
    }

    // Whether a character capsule touches any dynamic body (which then needs a step).
    private struct PusherProbe : IColliderVisitor
    {
        public Vector3 Point0;
        public Vector3 Point1;
        public float Radius;
        public bool Found;

        public bool Visit(int slot, ref ColliderEntry entry)
        {
            Rigidbody? body = entry.Body;
            if (body is null || body.IsKinematic || !body.IsActiveAndEnabled || entry.Collider!.IsTrigger)
                return true;
            if (!Geometry.CapsuleTouchesBox(Point0, Point1, Radius + Margin, entry.Box))
                return true;
            Found = true;
            return false;
        }
    }
}
