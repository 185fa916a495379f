namespace Beatweight.Gameplay;

/// <summary>The runner's joints that the motions turn, in the order of <see cref="PlayerMotion.JointPaths"/>.</summary>
public enum PlayerMotionJoint
{
    Hips,
    Spine,
    Chest,
    Head,
    ShoulderL,
    ElbowL,
    ShoulderR,
    ElbowR,
    LegL,
    KneeL,
    LegR,
    KneeR,
}
