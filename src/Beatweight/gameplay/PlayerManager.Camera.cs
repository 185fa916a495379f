using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>The run camera following the runner.</summary>
public partial class PlayerManager
{
    /// <summary>
    /// How far the camera may trail the runner sideways. The run camera sees about two thirds of a
    /// unit either side of her middle (half a unit at her head), and a heavy runner is 0.35 wide each side of it: a quick
    /// drag to the side limit would otherwise leave the camera behind and half of her out of the picture.
    /// </summary>
    public const float CameraSideSlack = 0.15f;

    public void CameraMove()
    {
        Vector3 target = player.Pos + GameCommons.CameraOriginPos + cameraVec;
        // Eased by the song's time, not the clock's: in slowed practice she covers less road a
        // second, and a camera eased by the clock would close in on her.
        float songDelta = Time.DeltaTime * (Practising ? practiceSpeed : 1f);
        Vector3 eased = Vector3.Lerp(cameraTrans.Position, target, Math.Clamp(songDelta * blockManager.speed * 0.2f, 0f, 1f));
        eased.X = Math.Clamp(eased.X, target.X - CameraSideSlack, target.X + CameraSideSlack);
        cameraTrans.Position = eased;
    }
}
