using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Formats;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>How a run stands: its stars, a death and what it asks of the state machine, and a revive.</summary>
public partial class PlayerManager
{
    private static readonly Vector3 ReviveCameraBack = new(0f, 0f, -5f);

    /// <summary>What the screens show at each turn of the run; the composition root wires it, unwired nothing opens.</summary>
    public Action<RunScreen> ShowScreen { get; set; } = static _ => { };

    public virtual void GameDie()
    {
        // Two deaths found in one frame both reach here; the screen opens once for them.
        bool first = !IsDied;
        IsDied = true;
        nativeManger.Pause();
        if (first && recorder.Active)
            pendingKeep = ReplayOutcome.Died;
        if (first)
            ShowScreen(RunScreen.Died);
    }

    public virtual void GameRevive()
    {
        glassBlock?.SetChildGlassState(true);
        player.PlayAnimator(AniStand);
        player.Reset(false);
        playerWeight = RunLimits.StartWeight;
        player.LocalPos = new Vector3(MathF.Sign(roadX) * CourseGeometry.ReviveSide, 0f, 0f);
        cameraTrans.Position = player.Pos + GameCommons.CameraOriginPos + cameraVec + ReviveCameraBack;
        ShowScreen(RunScreen.Revived);
        MessageManager.BroadMessage(MessageNames.Revive);
        WatchRevived();
    }

    public void RefreshCurStarCount()
    {
        int stars = RunLimits.Stars(curPlayingTime / curMP3Length, StarCount);
        if (stars == StarCount)
            return;
        StarCount = stars;
        if (Trace.Enabled)
            Trace.Write("stars", ("stars", StarCount));
    }

    private void Die(DieState cause, LevelSolverDeath why, int animation)
    {
        DieState = cause;
        DeathCause = why;
        lastDieState = player.AniState;
        player.PlayAnimator(animation);
        if (Trace.Enabled)
            Trace.Write("die", ("cause", cause.ToString()), ("weight", playerWeight), ("x", player.LocalPos.X), ("at", curPlayingTime - RunLimits.ProgressLead));
        Decide(ReplayDecisionKind.Died, 0);
        deathAsked = handleGameState is not null;
        ShowAllNow();
        if (Practising)
        {
            // Practice opens no revive screen: the frame ends, then the section starts again.
            deathAsked = true;
            practiceAgain ??= "death";
            return;
        }
        RequestState(GameState.GameDie);
    }

    private void RequestState(GameState state) => handleGameState?.Invoke(state);
}
