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
    private static readonly Vector3 EndCameraOffset = new(1.17f, 1.04f, 1.5f);
    private static readonly Vector3 EndCameraEuler = new(20.417f, -62.022f, 0f);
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
        Tween.Move(cameraTrans, new Vector3(EndCameraOffset.X, EndCameraOffset.Y, endZ + EndCameraOffset.Z), 3f).SetEase(Ease.Linear);
        Tween.Rotate(cameraTrans, EndCameraEuler, 3f).SetEase(Ease.Linear);
        endWon = RunLimits.IsWonWeight(playerWeight);
        if (recorder.Active)
            pendingKeep = endWon ? ReplayOutcome.Won : ReplayOutcome.Lost;
        WatchFinished(endWon);
        ghost.Follow(null);
        Tween.MoveZ(playerParentTrans, endZ + 1.5f, 1f).SetEase(Ease.Linear).OnComplete(onEndWalkDone);
        Tween.Value(0, 100, 5f, onEndCount).SetEase(Ease.Linear).SetTarget(this).OnComplete(onEndCountDone);
        TraceRun(endWon ? "won" : "lost");
    }

    private void OnEndWalkDone()
    {
        blockManager.PlayEndAni(endWon ? 1 : 2);
        player.PlayAnimator(AniStand);
    }

    // Meant: the outro's 0 to 100 value tween over five seconds is its timer, and it acts once, on the
    // frame the value reads 60 (three seconds in).
    private void OnEndCount(int count)
    {
        if (count != 60)
            return;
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
