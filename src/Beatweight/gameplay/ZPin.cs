using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// Holds its object at the start or the end of a track piece that is stretched on z (a warning lip at
/// the edge of a gap), a fixed distance in from the edge and at its authored size whatever the length.
/// Pins have no tick of their own: once a frame, after the late ticks, <see cref="LateStage"/> places
/// again only the pins whose pieces moved, so a long course of resting pieces costs nothing.
/// </summary>
public sealed class ZPin : Component
{
    private static readonly WorldLocal<Field> fieldOfWorld = new(static () => new Field());

    private Vector3 basePosition;
    private int lastVersion = int.MinValue;

    /// <summary>Pins to the far end of the piece instead of its start.</summary>
    public bool AtEnd { get; set; }

    /// <summary>World units in from the edge.</summary>
    public float Offset { get; set; }

    /// <summary>The system that places the moved pins of this engine world (added with the course's kinds).</summary>
    public static IFrameSystem LateStage => fieldOfWorld.Value;

    /// <summary>Pins alive.</summary>
    public static int Count => fieldOfWorld.Value.Pins.Count;

    protected override void Awake()
    {
        basePosition = Transform.LocalPosition;
        fieldOfWorld.Value.Pins.Add(this);
    }

    protected override void OnDestroy() => fieldOfWorld.Value.Pins.Remove(this);

    private void Place()
    {
        Transform? parent = Transform.Parent;
        if (parent is null || parent.Version == lastVersion)
            return;
        lastVersion = parent.Version;
        Vector3 lossy = parent.LossyScale;
        if (MathF.Abs(lossy.X) < 1e-6f || MathF.Abs(lossy.Y) < 1e-6f || MathF.Abs(lossy.Z) < 1e-4f)
        {
            Transform.LocalScale = Vector3.Zero;
            return;
        }
        float z = AtEnd ? 0.5f - Offset / lossy.Z : -0.5f + Offset / lossy.Z;
        Transform.LocalPosition = new Vector3(basePosition.X, basePosition.Y, z);
        Transform.LocalScale = new Vector3(1f / lossy.X, 1f / lossy.Y, 1f / lossy.Z);
    }

    private sealed class Field : IFrameSystem
    {
        public readonly MovedSet<ZPin> Pins = new();
        private readonly List<ZPin> moved = [];

        public void Tick()
        {
            // A pin under a hidden piece is placed all the same: it shows right when the piece does.
            Pins.TakeMoved(moved);
            for (int i = 0; i < moved.Count; i++)
            {
                if (!moved[i].IsDestroyed)
                    moved[i].Place();
            }
            moved.Clear();
        }
    }
}
