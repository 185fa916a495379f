using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// Holds its object at the start or the end of a track piece that is stretched on z (a warning lip at
/// the edge of a gap), a fixed distance in from the edge and at its authored size whatever the length.
/// </summary>
public sealed class ZPin : Component
{
    private Vector3 basePosition;
    private int lastVersion = int.MinValue;

    /// <summary>Pins to the far end of the piece instead of its start.</summary>
    public bool AtEnd { get; set; }

    /// <summary>World units in from the edge.</summary>
    public float Offset { get; set; }

    protected override void Awake() => basePosition = Transform.LocalPosition;

    protected override void LateUpdate()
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
}
