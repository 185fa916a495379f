using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>The run camera following the runner.</summary>
public partial class PlayerManager
{
    public void CameraMove()
    {
        Vector3 target = player.Pos + GameCommons.CameraOriginPos + cameraVec;
        cameraTrans.Position = Vector3.Lerp(cameraTrans.Position, target, Math.Clamp(Time.DeltaTime * blockManager.speed * 0.2f, 0f, 1f));
    }
}
