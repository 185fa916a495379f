using System.Numerics;

namespace Beatweight.Gameplay;

/// <summary>
/// One sampled pose of the runner: an Euler rotation (degrees) per joint, how far the hips sit off
/// their rest place, and whether the feet are planted (the hips then drop by as much as the bent
/// legs are shorter, so the standing foot stays on the ground).
/// </summary>
internal sealed class PlayerMotionPose
{
    public const int JointCount = 12;

    public readonly Vector3[] Euler = new Vector3[JointCount];
    public Vector3 HipsOffset;
    public bool Planted;

    public void Clear()
    {
        Array.Clear(Euler);
        HipsOffset = Vector3.Zero;
        Planted = true;
    }

    public void Set(PlayerMotionJoint joint, float x, float y = 0f, float z = 0f) => Euler[(int)joint] = new Vector3(x, y, z);

    public void Add(PlayerMotionJoint joint, float x, float y = 0f, float z = 0f) => Euler[(int)joint] += new Vector3(x, y, z);

    public ref Vector3 this[PlayerMotionJoint joint] => ref Euler[(int)joint];

    /// <summary>Moves this pose towards another by a share (0: unchanged, 1: the other).</summary>
    public void MixTowards(PlayerMotionPose other, float share)
    {
        for (int i = 0; i < JointCount; i++)
            Euler[i] = Vector3.Lerp(Euler[i], other.Euler[i], share);
        HipsOffset = Vector3.Lerp(HipsOffset, other.HipsOffset, share);
    }

    /// <summary>
    /// Drops the hips so the longer leg just reaches the ground. A leg's height is its two equal
    /// halves stood at their angles from the vertical, shortened by how far it is spread.
    /// </summary>
    public void Plant(float halfLeg)
    {
        if (!Planted)
            return;
        float left = LegHeight(Euler[(int)PlayerMotionJoint.LegL], Euler[(int)PlayerMotionJoint.KneeL], halfLeg);
        float right = LegHeight(Euler[(int)PlayerMotionJoint.LegR], Euler[(int)PlayerMotionJoint.KneeR], halfLeg);
        HipsOffset.Y += MathF.Max(left, right) - (2f * halfLeg);
        Planted = false;
    }

    private static float LegHeight(Vector3 thigh, Vector3 knee, float halfLeg)
    {
        const float toRadians = MathF.PI / 180f;
        float upper = thigh.X * toRadians;
        float lower = upper + (knee.X * toRadians);
        return halfLeg * (MathF.Cos(upper) + MathF.Cos(lower)) * MathF.Cos(thigh.Z * toRadians);
    }
}
