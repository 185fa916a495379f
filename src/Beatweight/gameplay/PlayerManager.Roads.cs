/*
 * Moves the runner through span pieces and trampolines, whose EnterState goes from 0 (ahead) to 1
 * (on it) to 2 (done). Each list has its own cursor, which moves on only past a piece in state 2.
 * In a live run the two checks compare her Z with the piece at the cursor, record the decision,
 * then step it; a replay calls the step methods directly with the kept indexes. State changes
 * therefore belong in the steps, so that both paths share them.
 */
using System.Numerics;
using Beatweight.Formats;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>Span pieces and trampolines: entering and leaving them, one at a time in track order.</summary>
public partial class PlayerManager
{
    public void CheckRoadList()
    {
        if (roadList.Count == 0 || checkRoadIndex == roadList.Count)
            return;
        BlockBase road = roadList[checkRoadIndex];
        if (road.EnterState == 2)
        {
            checkRoadIndex++;
            return;
        }
        // Measured from the piece's centre: one centred at Z 20 and 10 long is entered past 15 and
        // left past 25. A call makes one change at most, so entering and leaving fall in separate
        // calls.
        float dz = player.Pos.Z - road.TransPos.Z;
        float h = road.LocalScale.Z * 0.5f;
        if ((dz > h && road.EnterState == 1) || (dz > -h && road.EnterState == 0))
        {
            // Recorded before the step, which moves the cursor on when she leaves; afterwards the
            // index would name the next piece.
            Decide(ReplayDecisionKind.Road, checkRoadIndex);
            StepRoad(road);
        }
    }

    // She leaves the span piece she is on, or enters the next.
    private void StepRoad(BlockBase road)
    {
        if (road.EnterState == 1)
        {
            // Set before the call below, which reads EnterState to tell entering from leaving.
            road.EnterState = 2;
            checkRoadIndex++;
            OnHandleCollision(road);
        }
        else if (road.EnterState == 0)
        {
            roadX = road.TransPos.X;
            road.EnterState = 1;
            OnHandleCollision(road);
        }
    }

    public void OnHandleCollision(BlockBase blockBase)
    {
        bool entering = blockBase.EnterState == 1;
        switch (blockBase.objType)
        {
            case PoolType.Glass:
                isOnGlass = entering;
                if (entering)
                {
                    glassBlock = blockBase;
                    OnHandleWeight(0);
                }
                else
                {
                    player.SetGlassObjState(false);
                    glassBlock = null;
                }
                break;
            case PoolType.Cube:
                cameraVec = entering ? AirCameraOffset : Vector3.Zero;
                player.PlayAnimator(entering ? AniCubeIn : AniCubeOut);
                JumpState = entering;
                break;
            case PoolType.SlideRoad:
                player.PlayAnimator(entering ? AniSlideIn : AniSlideOut);
                player.SetWaterObjState(entering);
                break;
        }
    }

    public void CheckJumpList()
    {
        if (jumpList.Count == 0 || checkJumpIndex == jumpList.Count)
            return;
        BlockBase jump = jumpList[checkJumpIndex];
        if (jump.EnterState == 2)
        {
            checkJumpIndex++;
            return;
        }
        float dz = player.Pos.Z - jump.TransPos.Z;
        // Arrival and take-off record the same index; the state alone tells StepJump which one is
        // meant.
        if ((dz > -CourseGeometry.TrampolineTakeOff && jump.EnterState == 1) || (dz > -CourseGeometry.TrampolineArrival && jump.EnterState == 0))
        {
            Decide(ReplayDecisionKind.Jump, checkJumpIndex);
            StepJump(jump);
        }
    }

    // She takes off from the trampoline she stands on, or reaches the next.
    private void StepJump(BlockBase jump)
    {
        if (jump.EnterState == 1)
        {
            jump.EnterState = 2;
            checkJumpIndex++;
            player.PlayAnimator(AniTrampolineOut);
            JumpState = true;
            jump.PlayState();
            cameraVec = AirCameraOffset;
        }
        else if (jump.EnterState == 0)
        {
            roadX = jump.TransPos.X;
            jump.EnterState = 1;
            player.PlayAnimator(AniTrampolineIn);
            JumpState = false;
            cameraVec = Vector3.Zero;
        }
    }
}
