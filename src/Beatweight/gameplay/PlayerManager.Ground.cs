/*
 * Probes for ground beneath the runner and starts her death when she is neither jumping nor
 * supported.
 */
using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Formats;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>The ground under a runner who is not in the air.</summary>
public partial class PlayerManager
{
    public void IsOnGround()
    {
        if (JumpState)
            return;
        Vector3 pos = player.Pos;
        // The inverted mask keeps colliders on the player's layers from counting as ground.
        bool grounded = Physics.CheckCapsule(pos, pos - (Vector3.UnitY * CourseGeometry.GroundProbeDepth), CourseGeometry.GroundProbeRadius, ~Common.PlayerMask);
        if (RunJudge.Falls(JumpState, grounded))
        {
            // Goes before Die, which makes its own Died decision, so the fall precedes it.
            Decide(ReplayDecisionKind.Fall, 0);
            Die(DieState.Failure, LevelSolverDeath.Fall, AniDieFall);
        }
    }
}
