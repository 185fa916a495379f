using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>Where the run camera looks along the course, for the course's decorations that only move in view.</summary>
public static class CourseView
{
    /// <summary>How far ahead of the camera anything still shows (the fog hides the rest).</summary>
    public const float Ahead = 85f;

    /// <summary>How far behind the camera decorations are kept up to date.</summary>
    public const float Behind = 10f;

    /// <summary>The run camera's z, or false when the scene has no camera yet.</summary>
    public static bool TryGetCameraZ(out float z)
    {
        Transform? camera = GameCommons.PlayerCameraTrans;
        if (camera is null || camera.GameObject.IsDestroyed)
        {
            z = 0f;
            return false;
        }
        z = camera.Position.Z;
        return true;
    }

    /// <summary>Whether a stretch of track from <paramref name="minZ"/> to <paramref name="maxZ"/> can be seen.</summary>
    public static bool InView(float minZ, float maxZ)
    {
        if (!TryGetCameraZ(out float z))
            return true;
        return maxZ >= z - Behind && minZ <= z + Ahead;
    }
}
