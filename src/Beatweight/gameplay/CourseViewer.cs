using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// Shows a song's course from the run camera at one moment of the song, without running it
/// (`--view-course ID --at SECONDS`): after the first frame it builds the course, then holds the
/// player root at that point of the track and the camera where it trails the runner in a run.
/// </summary>
public sealed class CourseViewer : Component
{
    // The runner stands this far below its root (its reset pose).
    private static readonly Vector3 RunnerOffset = new(0f, -0.4f, 0f);

    // In a run the camera eases towards runner + CameraOriginPos at speed × 0.2 per second, so at a
    // steady speed it trails its target by speed / (speed × 0.2) = 5 units.
    private static readonly Vector3 CameraLag = new(0f, 0f, -5f);

    private bool built;
    private Vector3 cameraEuler;

    public int SongId { get; set; }

    /// <summary>Leaves the runner out of the picture, to look at the track it would hide.</summary>
    public bool HideRunner { get; set; }

    /// <summary>Seconds into the song.</summary>
    public float At { get; set; }

    /// <summary>Where the runner stands, once the course is built.</summary>
    public Vector3 RunnerPosition { get; private set; }

    protected override void LateUpdate()
    {
        if (!built)
        {
            built = true;
            cameraEuler = GameCommons.PlayerCameraTrans.EulerAngles;
            BlockManager.Instance.LoadConfigByID(SongId);
        }
        var root = new Vector3(0f, 0f, At * BlockManager.Instance.Speed);
        GameCommons.PlayerTrans.Position = root;
        RunnerPosition = root + RunnerOffset;
        Transform camera = GameCommons.PlayerCameraTrans;
        camera.Position = RunnerPosition + GameCommons.CameraOriginPos + CameraLag;
        camera.EulerAngles = new Vector3(cameraEuler.X, 0f, 0f);
        GameCommons.LightTrans.EulerAngles = GameCommons.LightRunRoate;
        if (HideRunner)
        {
            foreach (Camera view in RenderRegistry.AllCameras)
                view.CullingMask &= ~Common.PlayerMask;
        }
    }
}
