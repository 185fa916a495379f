using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// Turns the course's spinning pickups once a frame, those near the run camera only (parked pickups
/// and those far down the track stay as they are). One of these ticks, not one per coin.
/// </summary>
public sealed class SpinField : Component
{
    private static readonly WorldLocal<NearbySet<Spin>> spinsOfWorld = new(static () => new NearbySet<Spin>());
    private readonly List<Spin> near = [];

    private static NearbySet<Spin> spins => spinsOfWorld.Value;

    /// <summary>Spins alive.</summary>
    public static int Count => spins.Count;

    internal static void Add(Spin spin) => spins.Add(spin);

    internal static void Remove(Spin spin) => spins.Remove(spin);

    protected override void Update()
    {
        near.Clear();
        if (CourseView.TryGetCameraZ(out float z))
            spins.FindNear(z - CourseView.Behind, z + CourseView.Ahead, near);
        else
            spins.FindAll(near);
        float dt = Time.DeltaTime;
        for (int i = 0; i < near.Count; i++)
        {
            if (near[i].IsActiveAndEnabled)
                near[i].Advance(dt);
        }
        near.Clear();
    }
}
