using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// Small effects made of many short-lived particles: a steady emission rate and timed bursts over
/// an emission cycle of <see cref="Duration"/> seconds (repeated when <see cref="Loop"/> is on),
/// each particle born from the <see cref="Shape"/> with a lifetime, speed, size and colour, pulled
/// by gravity, and fading towards <see cref="EndColor"/> over its life. Simulated in the frame tick
/// in a fixed array of <see cref="MaxParticles"/>; a full array skips new particles. The window
/// draws the particles as small squares facing the camera.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const int MaxCyclesPerStep = 8;

    private static readonly WorldLocal<List<ParticleSystem>> liveOfWorld = new(static () => []);

    private readonly List<ParticleBurst> bursts = [];
    private Particle[] particles = new Particle[64];
    private int count;
    private uint random = 0x9E3779B9u;
    private bool playing;
    private bool emitting;
    private float cycleTime;
    private float emissionDebt;
    private float emissionScale = 1f;
    private int nextBurst;

    /// <summary>The most particles alive at once; changing it drops the live ones.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            int size = Math.Max(1, value);
            if (size == particles.Length)
                return;
            particles = new Particle[size];
            count = 0;
        }
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Whether the cycle repeats until <see cref="Stop"/>.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Whether the system starts playing when its object first becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second emitted steadily while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>
    /// Share of the steady emission and of each burst that is emitted, 0 to 1 (reduced motion asks
    /// for fewer particles); a burst keeps at least one particle.
    /// </summary>
    public float EmissionScale
    {
        get => emissionScale;
        set => emissionScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Speed at birth, world units per second, along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = 2f;

    /// <summary>Width of a particle at birth, world units.</summary>
    public FloatRange StartSize { get; set; } = 0.1f;

    /// <summary>Colour at birth.</summary>
    public Rgba StartColor { get; set; } = Rgba.White;

    /// <summary>Whether the colour moves from <see cref="StartColor"/> to <see cref="EndColor"/> over each particle's life.</summary>
    public bool ColorOverLifetime { get; set; }

    /// <summary>Colour at the end of life (an alpha of 0 fades particles out).</summary>
    public Rgba EndColor { get; set; } = new(255, 255, 255, 0);

    /// <summary>Size at the end of life as a share of the size at birth.</summary>
    public float EndSizeScale { get; set; } = 1f;

    /// <summary>How much of <see cref="Physics.Gravity"/> pulls the particles (0: none).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Where particles are born.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the sphere or of the cone's base.</summary>
    public float ShapeRadius { get; set; } = 0.2f;

    /// <summary>Half the opening of the cone, in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Whether live particles stay where they were born when the object moves (else they move with it).</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Seeds the particles' randomness, so an effect can repeat exactly.</summary>
    public int RandomSeed
    {
        set => random = value == 0 ? 0x9E3779B9u : (uint)value;
    }

    /// <summary>The timed bursts of a cycle, in time order.</summary>
    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    /// <summary>Whether the system plays: emitting, or a finished cycle whose particles still live.</summary>
    public bool IsPlaying => playing;

    /// <summary>Whether the system emits new particles now.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Whether anything is going on: playing, or particles still alive after a stop.</summary>
    public bool IsAlive => playing || count > 0;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    internal static List<ParticleSystem> Live => liveOfWorld.Value;

    private static List<ParticleSystem> live => liveOfWorld.Value;

    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Adds a burst of <paramref name="particleCount"/> particles <paramref name="time"/> seconds into each cycle.</summary>
    public void AddBurst(float time, int particleCount)
    {
        var burst = new ParticleBurst(MathF.Max(0f, time), Math.Max(0, particleCount));
        int index = bursts.Count;
        while (index > 0 && bursts[index - 1].Time > burst.Time)
            index--;
        bursts.Insert(index, burst);
    }

    /// <summary>Removes every burst.</summary>
    public void ClearBursts() => bursts.Clear();

    /// <summary>Starts a new emission cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        if (emitting)
            return;
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emissionDebt = 0f;
        nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/> removes them too.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits a number of particles now, playing or not.</summary>
    public void Emit(int particleCount)
    {
        Matrix4x4 world = Transform.LocalToWorldMatrix;
        Quaternion rotation = Transform.Rotation;
        for (int i = 0; i < particleCount && count < particles.Length; i++)
            Spawn(world, rotation);
    }

    /// <summary>Advances the system by a time step (the frame tick does this with the frame's delta).</summary>
    public void Simulate(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
            return;
        Vector3 pull = Physics.Gravity * (GravityModifier * deltaTime);
        for (int i = 0; i < count;)
        {
            ref Particle p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * deltaTime;
            i++;
        }
        if (emitting)
            EmitFor(deltaTime);
        if (playing && !emitting && count == 0)
            playing = false;
    }

    /// <summary>The colour of a particle at a share of its life.</summary>
    public Rgba ColorAt(float lifeShare)
    {
        if (!ColorOverLifetime)
            return StartColor;
        float t = Math.Clamp(lifeShare, 0f, 1f);
        Rgba a = StartColor;
        Rgba b = EndColor;
        return new Rgba(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        live.Add(this);
        if (PlayOnAwake)
            Play();
    }

    /// <inheritdoc/>
    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => live.Remove(this);

    private int Scaled(int burst) =>
        emissionScale >= 1f || burst == 0 ? burst : Math.Max(1, (int)MathF.Round(burst * emissionScale));

    private void EmitFor(float deltaTime)
    {
        float before = cycleTime;
        cycleTime += deltaTime;
        float duration = MathF.Max(Duration, 1e-4f);
        Matrix4x4 world = Transform.LocalToWorldMatrix;
        Quaternion rotation = Transform.Rotation;
        // Steady emission over the part of this step inside the cycle (all of it when looping).
        float inside = Loop ? deltaTime : Math.Clamp(duration - before, 0f, deltaTime);
        emissionDebt += EmissionRate * emissionScale * inside;
        if (emissionDebt >= 1f)
        {
            // What finds no room is dropped: a long step must not turn into a long loop.
            float whole = MathF.Floor(emissionDebt);
            emissionDebt = float.IsFinite(whole) ? emissionDebt - whole : 0f;
            int room = particles.Length - count;
            int n = whole < room ? (int)whole : room;
            for (int i = 0; i < n; i++)
                Spawn(world, rotation);
        }
        int cycles = 0;
        while (true)
        {
            while (nextBurst < bursts.Count && bursts[nextBurst].Time <= MathF.Min(cycleTime, duration))
            {
                int n = Scaled(bursts[nextBurst++].Count);
                for (int i = 0; i < n && count < particles.Length; i++)
                    Spawn(world, rotation);
            }
            if (cycleTime < duration)
                break;
            if (!Loop)
            {
                emitting = false;
                break;
            }
            cycleTime -= duration;
            nextBurst = 0;
            // A step spanning many cycles: their bursts could only refill what is already full.
            if (++cycles == MaxCyclesPerStep)
                cycleTime = float.IsFinite(cycleTime) ? cycleTime % duration : 0f;
        }
    }

    private void Spawn(in Matrix4x4 world, Quaternion rotation)
    {
        Vector3 origin;
        Vector3 direction;
        switch (Shape)
        {
            case ParticleShape.Point:
                origin = Vector3.Zero;
                direction = OnSphere();
                break;
            case ParticleShape.Sphere:
                direction = OnSphere();
                origin = direction * (ShapeRadius * MathF.Cbrt(Next()));
                break;
            default:
                float angle = Next() * MathF.Tau;
                float r = ShapeRadius * MathF.Sqrt(Next());
                origin = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
                // Within the cone: tilt from up by up to the cone angle, about a random heading.
                float tilt = ConeAngle * (MathF.PI / 180f) * MathF.Sqrt(Next());
                float heading = Next() * MathF.Tau;
                direction = new Vector3(MathF.Sin(tilt) * MathF.Cos(heading), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(heading));
                break;
        }
        ref Particle p = ref particles[count++];
        float speed = StartSpeed.At(Next());
        if (WorldSpace)
        {
            p.Position = Vector3.Transform(origin, world);
            p.Velocity = Vector3.Transform(direction, rotation) * speed;
        }
        else
        {
            p.Position = origin;
            p.Velocity = direction * speed;
        }
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.At(Next()));
        p.Size = StartSize.At(Next());
    }

    private Vector3 OnSphere()
    {
        float z = (Next() * 2f) - 1f;
        float angle = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), z, r * MathF.Sin(angle));
    }

    // A fraction in [0, 1), xorshift: cheap, and the same every run for a given seed.
    private float Next()
    {
        uint x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));
}
