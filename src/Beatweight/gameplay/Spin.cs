using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// Turns its object about the vertical axis and bobs it up and down: a coin that spins, food that
/// hovers. It has no tick of its own: <see cref="SpinField"/> turns only the pickups near the camera,
/// so a long course of coins costs what is in view.
/// </summary>
public sealed class Spin : Component
{
    private Quaternion baseRotation;
    private Vector3 basePosition;
    private float angle;
    private float phase;

    /// <summary>Degrees per second about the parent's vertical axis.</summary>
    public float Speed { get; set; } = 180f;

    /// <summary>Height of the bob, in the parent's units (0: no bob).</summary>
    public float Bob { get; set; }

    /// <summary>Bobs per second.</summary>
    public float BobRate { get; set; } = 1f;

    protected override void Awake()
    {
        baseRotation = Transform.LocalRotation;
        basePosition = Transform.LocalPosition;
        // Neighbouring pickups do not bob in step.
        phase = (GameObject.GetHashCode() & 1023) / 1023f;
        SpinField.Add(this);
    }

    protected override void OnDestroy() => SpinField.Remove(this);

    /// <summary>Moves the spin and the bob on by a frame.</summary>
    internal void Advance(float dt)
    {
        angle = (angle + Speed * dt) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f)) * baseRotation;
        if (Bob != 0f)
        {
            phase = (phase + BobRate * dt) % 1f;
            Transform.LocalPosition = basePosition + new Vector3(0f, Bob * MathF.Sin(phase * 2f * MathF.PI), 0f);
        }
    }
}
