using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// A wall's bricks as they were stacked: a wall the runner burst through is stacked again when the
/// course is cleared, so the next course takes it from the pool instead of building a new one.
/// </summary>
public sealed class BrickStack : Component
{
    private readonly List<Rigidbody> bricks = [];
    private Vector3[] positions = [];
    private Quaternion[] rotations = [];

    private bool recorded;

    /// <summary>The wall's bricks.</summary>
    public IReadOnlyList<Rigidbody> Bricks
    {
        get
        {
            Record();
            return bricks;
        }
    }

    protected override void Awake() => Record();

    /// <summary>Puts every brick back in its place, at rest and without gravity.</summary>
    public void Restack()
    {
        Record();
        for (int i = 0; i < bricks.Count; i++)
        {
            Rigidbody brick = bricks[i];
            if (brick.IsDestroyed)
                continue;
            brick.UseGravity = false;
            brick.Sleep();
            brick.Transform.LocalRotation = rotations[i];
            brick.Transform.LocalPosition = positions[i];
        }
    }

    // Taken when the wall is first used, while its bricks still stand as built.
    private void Record()
    {
        if (recorded)
            return;
        recorded = true;
        GameObject.GetComponentsInChildren(bricks);
        positions = new Vector3[bricks.Count];
        rotations = new Quaternion[bricks.Count];
        for (int i = 0; i < bricks.Count; i++)
        {
            positions[i] = bricks[i].Transform.LocalPosition;
            rotations[i] = bricks[i].Transform.LocalRotation;
        }
    }
}
