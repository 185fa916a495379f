using Beatweight.Audio;
using Beatweight.Core;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Run;

public sealed class RunClockTests : EngineTest
{
    private sealed class ManualClock : IMusicClock
    {
        public double Seconds { get; set; }
    }

    [Fact]
    public void The_runner_goes_by_the_music_clock_not_by_the_frames()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, "30 c3 0", 0));
        var clock = new ManualClock();
        RunRig.Music.Clock = clock;
        rig.Start();
        // The music stands: she stays where the intro put her, a unit ahead, and never steps back.
        rig.Seconds(8f);
        Assert.Equal(0, RunRig.Music.getCurrentPosition());
        Assert.Equal(1f, RunRig.Run.playerParentTrans.Position.Z, 0.01f);
        // Two seconds of music in uneven steps, a frame each: she stands at its place, 9 units a second.
        for (int frame = 1; frame <= 100; frame++)
        {
            clock.Seconds = (frame / 2 * 0.04) + (frame % 2 * 0.03);
            rig.Step();
        }
        Assert.Equal(2000, RunRig.Music.getCurrentPosition());
        Assert.Equal(18f, RunRig.Run.playerParentTrans.Position.Z, 0.01f);
    }

    [Fact]
    public void The_music_answers_a_load_on_a_later_frame_pauses_where_it_is_and_fades_out_in_a_second()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, "30 c3 0", 0));
        NativeAudioMgr music = RunRig.Music;
        var clock = new ManualClock();
        music.Clock = clock;
        var answers = new List<int>();
        // The game's own load of song 1001 is still being prepared: this one replaces its handle, so
        // that answer finds no song any more (0), and the new one answers for 1001.
        music.LoadNativeAudio(1001, answers.Add);
        Assert.Empty(answers);
        rig.Step();
        Assert.Equal([0, 1001], answers);

        music.Play();
        Assert.True(music.ClipLength > 30_000, "the packaged file plays for " + music.ClipLength + " ms");
        clock.Seconds = 1.5;
        music.Pause();
        clock.Seconds = 9.0;
        Assert.Equal(1500, music.getCurrentPosition());
        music.Play();
        clock.Seconds = 10.0;
        Assert.Equal(2500, music.getCurrentPosition());

        music.SlowStop();
        rig.Seconds(0.5f);
        Assert.InRange(music.Volume, 0.45f, 0.55f);
        music.Play();
        Assert.Equal(1f, music.Volume);
        Assert.False(music._SlowStop);
        music.SlowStop();
        rig.Seconds(1.1f);
        Assert.Equal(0f, music.Volume);
        // Silent, not stopped: the song goes on to the end of its file, and stops there.
        clock.Seconds = 10_000.0;
        Assert.Equal(music.ClipLength, music.getCurrentPosition());
        Assert.True(music.IsPaused);
    }

    [Fact]
    public void Pausing_the_game_pauses_the_music_and_the_run_stands()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, "30 c3 0", 0));
        rig.Start();
        rig.Seconds(1f);
        GameCtrl.Instance.UpdateGameState(GameState.GamePause);
        int at = RunRig.Music.getCurrentPosition();
        float z = RunRig.Run.playerParentTrans.Position.Z;
        rig.Seconds(1f);
        Assert.Equal(at, RunRig.Music.getCurrentPosition());
        Assert.Equal(z, RunRig.Run.playerParentTrans.Position.Z);
    }
}
