using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>The runner's way along the road and across it: her forward place from the music, her lateral place from the drag.</summary>
public partial class PlayerManager
{
    public void PlayerMove()
    {
        int heard = nativeManger.getCurrentPosition();
        float music = (float)AudioSync.SeenPositionMs(heard) * 0.001f;
        if (watching is not null)
            music = WatchedMusic(music);
        curPlayingTime = music + RunLimits.ProgressLead;
        // Practice never ends the song: its last section loops where a run would end.
        if (Practising && (MusicHasEnded(heard) || curPlayingTime >= curMP3Length))
        {
            practiceAgain ??= "end";
            return;
        }
        if (curPlayingTime >= curMP3Length || MusicHasEnded(heard))
        {
            RequestState(GameState.GameEnd);
            nativeManger._SlowStop = true;
            return;
        }
        playingTime = music;
        cueTime = (float)(AudioSync.CuePositionMs(heard, nativeManger.MixAheadMs) * 0.001);
        MessageManager.BroadMessage(MessageNames.Progress, curPlayingTime / curMP3Length);
        float delta = Time.DeltaTime;
        playerParentTrans.Position = RunnerPlace(playerParentTrans.Position, music, delta);
        ghost.Place(music, blockManager.speed, playerOriginPos.Y + Player.StandHeight);
        if (watching is not null)
        {
            FollowWatchedPlace(music);
            return;
        }

        Steering.Update(delta);
        if (!Steering.Held)
        {
            recorder.Sample(music, player.LocalPos.X);
            return;
        }
        if (Steering.Pressed)
        {
            startPos = player.LocalPos;
            mousePos = Steering.Position;
        }
        lastMousePos = Steering.Position;
        tempPos = lastMousePos - mousePos;
        float x = startPos.X + (rate * tempPos.X / screenWidth);
        float clamped = Math.Clamp(x, -MaxValue, MaxValue);
        Vector3 from = startPos;
        if (MathF.Abs(clamped) == MaxValue)
        {
            // At the edge the drag starts again from here, so turning back moves her back at once.
            startPos = player.LocalPos;
            mousePos = lastMousePos;
            from = player.LocalPos;
        }
        targetPos = new Vector3(clamped, from.Y, from.Z);
        player.LocalPos = Vector3.Lerp(player.LocalPos, targetPos, Math.Clamp(delta * moveScale * rateScale, 0f, 1f));
        recorder.Sample(music, player.LocalPos.X);
    }

    // A song whose last row sits within the run's tail of the end of its file would otherwise wait
    // for ever: the music stands still at its end and the run's clock with it.
    private const int MusicEndSlackMs = 30;

    private bool MusicHasEnded(int heardMs) =>
        nativeManger.ClipLength > 0 && heardMs >= nativeManger.ClipLength - MusicEndSlackMs;

    /// <summary>
    /// Where the runner stands this frame: on the road at the music's place, z = speed × music seconds,
    /// at every frame rate and straight after a long frame. What the start leaves between her and that
    /// place (the intro steps her a unit ahead) eases away in time, the same at any frame rate, and
    /// never faster than the music moves on, so she never steps back.
    /// </summary>
    private Vector3 RunnerPlace(Vector3 root, float music, float delta)
    {
        float speed = blockManager.speed;
        if (placeOffset > 0f)
            placeOffset = MathF.Max(placeOffset * MathF.Exp(-delta / RunLimits.PlaceCatchUp), placeOffset - (speed * MathF.Max(0f, music - placeMusic)));
        else
            placeOffset *= MathF.Exp(-delta / RunLimits.PlaceCatchUp);
        placeMusic = music;
        float t = Math.Clamp(delta, 0f, 1f);
        return new Vector3(root.X + ((0f - root.X) * t), root.Y + ((0f - root.Y) * t), (speed * music) + placeOffset);
    }

    // The runner's offset from the music's place when she sets off, kept to be eased away.
    private void SetOff()
    {
        float music = (float)AudioSync.SeenPositionMs(nativeManger.getCurrentPosition()) * 0.001f;
        placeOffset = playerParentTrans.Position.Z - (blockManager.speed * music);
        placeMusic = music;
    }

    public void UpdateCharcterCenter()
    {
        if (playerCharacter is not null)
            playerCharacter.Center = new Vector3(player.LocalPos.X, 0.54f, 0f);
    }
}
