using System.Numerics;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Formats;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>Meeting the items of the course: which are in reach this frame, and what meeting one does to weight, score and gold.</summary>
public partial class PlayerManager
{
    /// <summary>
    /// Moves and judges the items not yet met. Items lie in track order, so the walk starts at the
    /// first one still open and stops at the first beyond reach ahead; the moving doors further on
    /// keep sweeping. A level whose items are not in order is walked in full.
    /// </summary>
    public void CheckItemList()
    {
        float delta = Time.DeltaTime;
        if (!itemsInOrder)
        {
            for (int i = 0; i < blockList.Count; i++)
                CheckItem(i, blockList[i], delta);
            return;
        }
        while (itemStart < blockList.Count && IsClosed(blockList[itemStart]))
            itemStart++;
        float reachEnd = player.Pos.Z + disZ;
        int next = itemStart;
        for (; next < blockList.Count; next++)
        {
            BlockBase block = blockList[next];
            if (block.BlockType == TrackKinds.RoadPiece || block.EnterState != 0)
                continue;
            if (itemZ[next] > reachEnd)
                break;
            CheckItem(next, block, delta);
        }
        for (int m = 0; m < movers.Count; m++)
        {
            (int index, BlockBase mover) = movers[m];
            if (index >= next && mover.EnterState == 0)
                mover.UpdateMoveValue(delta);
        }
    }

    private void CheckItem(int index, BlockBase block, float delta)
    {
        if (block.BlockType == TrackKinds.RoadPiece || block.EnterState != 0)
            return;
        if (block.MoveState)
            block.UpdateMoveValue(delta);
        Judge(index, block);
    }

    // Done with for good: a road piece, met or put away, or without an object to meet.
    private static bool IsClosed(BlockBase block) =>
        block.BlockType == TrackKinds.RoadPiece || block.EnterState != 0 || block.blockObj is null;

    // Where each item stands along the road as the level is built, and whether they come in order.
    private void IndexItems()
    {
        itemStart = 0;
        movers.Clear();
        if (itemZ.Length < blockList.Count)
            itemZ = new float[blockList.Count];
        itemsInOrder = true;
        float last = float.NegativeInfinity;
        for (int i = 0; i < blockList.Count; i++)
        {
            BlockBase block = blockList[i];
            // An item the pools had no object for can never be met; it keeps the place of the one before.
            float z = block.blockObj is null ? last : block.Z;
            if (z < last)
                itemsInOrder = false;
            itemZ[i] = z;
            last = Math.Max(last, z);
            if (block.MoveState)
                movers.Add((i, block));
        }
    }

    /// <summary>Judges item <paramref name="index"/> of the course where she stands; a replay only puts away what she has left behind.</summary>
    public void Judge(int index, BlockBase blockBase)
    {
        ArgumentNullException.ThrowIfNull(blockBase);
        Vector3 d = player.Pos - blockBase.TransPos;
        if (watching is not null || !RunJudge.Touches(d.X, d.Z, disX, disZ))
        {
            if (MathF.Abs(d.Z) > disZ && RunJudge.LeftBehind(d.Z, disZ))
                blockBase.Dispose();
            return;
        }
        Decide(ReplayDecisionKind.Touch, index);
        MeetItem(blockBase);
    }

    // What touching an item does.
    private void MeetItem(BlockBase blockBase)
    {
        BeginShow(blockBase.Beat);
        // After a death an obstacle is left as it stands, to be met again after a revive.
        bool entered = !deathAsked;
        if (entered)
            blockBase.OnPlayerEnter();
        ItemMeeting meeting = RunJudge.Meet(blockBase.BlockType, blockBase.objType, playerWeight, entered);
        switch (meeting)
        {
            case ItemMeeting.Money:
                OnHandleMoney(RunLimits.MoneyPickup);
                TraceMeet(blockBase, "money");
                break;
            case ItemMeeting.Food:
                OnHandleWeight(blockBase.FatScale);
                TraceMeet(blockBase, "eaten");
                break;
            case ItemMeeting.Door:
                judged.Glass = true;
                OnHandleWeight(blockBase.FatScale);
                TraceMeet(blockBase, "passed");
                break;
            case ItemMeeting.WallKills:
                TraceMeet(blockBase, "killed");
                Die(DieState.Thin, LevelSolverDeath.Wall, AniDieWall);
                break;
            case ItemMeeting.WallCollapses:
                TraceMeet(blockBase, "collapsed");
                break;
        }
        int score = RunJudge.Score(meeting);
        if (score != 0)
            OnHandleScore(score);
        EndShow();
    }

    public void OnHandleMoney(int moneyValue)
    {
        PlayerMoney += moneyValue;
        // A replay shows the gold it took, and gives none; practice counts it on screen only.
        if (watching is null && !Practising)
            UserDataCtrl.Instance.UpdateGold(moneyValue);
        if (judging)
            judged.Money = true;
        else
            MessageManager.BroadMessage(MessageNames.Money);
        if (Trace.Enabled)
            Trace.Write("money", ("run", PlayerMoney), ("gold", UserDataCtrl.Instance.AllGold));
    }

    public void OnHandleScore(int scoreValue)
    {
        PlayerScore += scoreValue;
        if (judging)
            (judged.Score, judged.ScoreTotal) = (true, PlayerScore);
        else
            MessageManager.BroadMessage(MessageNames.Score, PlayerScore);
        if (Trace.Enabled)
            Trace.Write("score", ("score", PlayerScore));
    }

    public void OnHandleWeight(int fatScale)
    {
        playerWeight += fatScale;
        player.SetFatValue(playerWeight, fatScale);
        if (judging)
        {
            (judged.Weight, judged.WeightTotal) = (true, playerWeight);
        }
        else
        {
            MessageManager.BroadMessage(MessageNames.Weight, playerWeight);
            MessageManager.BroadMessage(MessageNames.Hit);
        }
        UpdateWalkAnimator();
        if (Trace.Enabled)
            Trace.Write("weight", ("weight", playerWeight), ("change", fatScale), ("kg", RunLimits.Kilograms(playerWeight)));
        switch (RunJudge.Weigh(playerWeight, isOnGlass))
        {
            case WeightVerdict.TooFat:
                Die(DieState.Fat, LevelSolverDeath.Fat, AniDieFat);
                break;
            case WeightVerdict.TooThin:
                Die(DieState.Thin, LevelSolverDeath.Thin, AniDieThin);
                break;
            case WeightVerdict.Cracks:
                player.SetGlassObjState(isOnGlass);
                break;
            case WeightVerdict.BreaksGlass:
                EffectManager.Instance.PlayEffect(EffectPoolType.GlassBroken, player.Pos, 2f);
                glassBlock?.SetChildGlassState(false);
                isOnGlass = false;
                player.SetGlassObjState(false);
                Die(DieState.Fat, LevelSolverDeath.Glass, AniDieFall);
                break;
        }
    }

    private void TraceMeet(BlockBase block, string what)
    {
        if (Trace.Enabled)
            Trace.Write("meet", ("row", block.RowId), ("kind", block.objType.ToString()), ("did", what), ("weight", playerWeight), ("x", player.LocalPos.X), ("at", curPlayingTime - RunLimits.ProgressLead));
    }
}
