using System.Numerics;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Formats;
using Beatweight.Rules;
using Beatweight.Services;

namespace Beatweight.Gameplay;

/// <summary>The end of a song: the walk to the end stage, the verdict and the results screen.</summary>
public partial class PlayerManager
{
    // The outro camera comes round in front of her, a little to her right and above her eyes, and
    // looks back at her face: where she stops (the walk ends 1.5 ahead), and her face's height over her feet.
    private const float EndWalk = 1.5f;
    private static readonly Vector3 EndCameraFromFace = new(1.1f, 0.35f, 2.1f);
    private const float FaceHeight = 0.7f;
    private bool endCountActed;
    private static readonly Vector3 EndStagePos = new(0.79f, 1f, 10f);

    public virtual void GameEnd()
    {
        isOnGlass = false;
        glassBlock = null;
        cameraVec = Vector3.Zero;
        ShowAllNow();
        blockManager.GameEnd();
        Tween.Value(player.LocalPos.X, 0f, 1f, onEndSlide).SetEase(Ease.Linear).SetTarget(this);
        endZ = playerParentTrans.Position.Z;
        Vector3 face = new(0f, player.Pos.Y + FaceHeight, endZ + EndWalk);
        Vector3 eye = face + EndCameraFromFace;
        Tween.Move(cameraTrans, eye, 3f).SetEase(Ease.Linear);
        Tween.Rotate(cameraTrans, LookEuler(face - eye), 3f).SetEase(Ease.Linear);
        endWon = RunLimits.IsWonWeight(playerWeight);
        endCountActed = false;
        if (recorder.Active)
            pendingKeep = endWon ? ReplayOutcome.Won : ReplayOutcome.Lost;
        WatchFinished(endWon);
        ghost.Follow(null);
        Tween.MoveZ(playerParentTrans, endZ + EndWalk, 1f).SetEase(Ease.Linear).OnComplete(onEndWalkDone);
        Tween.Value(0, 100, 5f, onEndCount).SetEase(Ease.Linear).SetTarget(this).OnComplete(onEndCountDone);
        TraceRun(endWon ? "won" : "lost");
    }

    // The Euler angles (degrees) of a camera looking along a direction, without roll: a positive x looks down.
    private static Vector3 LookEuler(Vector3 direction)
    {
        float yaw = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        float pitch = MathF.Atan2(-direction.Y, MathF.Sqrt((direction.X * direction.X) + (direction.Z * direction.Z))) * (180f / MathF.PI);
        return new Vector3(pitch, yaw, 0f);
    }

    private void OnEndWalkDone()
    {
        blockManager.PlayEndAni(endWon ? 1 : 2);
        player.PlayAnimator(AniStand);
    }

    // The outro's 0 to 100 value tween over five seconds is its timer, and it acts once, three seconds in.
    private void OnEndCount(int count)
    {
        // On the first frame at or past 60: a slow frame can step over 60 itself, and then the end
        // picture would never come.
        if (count < 60 || endCountActed)
            return;
        endCountActed = true;
        player.PlayAnimator(endWon ? AniEndGood : AniEndBad);
        MessageManager.BroadMessage(MessageNames.End, endWon);
    }

    private void OnEndCountDone()
    {
        if (UserDataCtrl.Instance.CelebrateCount >= 1)
            AdManager.Instance?.ShowInterstitial(PlacementType.settlement);
        if (endWon)
            player.PlayAnimator(AniEndStage);
        else
            player.LocalEulerangle = new Vector3(0f, 180f, 0f);
        playerParentTrans.Position = EndStagePos;
        GameCommons.UICamera.CullingMask |= Common.PlayerMask;
        ShowScreen(RunScreen.Results);
        TraceRun("end");
    }
}
