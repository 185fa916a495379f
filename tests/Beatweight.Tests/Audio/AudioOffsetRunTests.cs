/*
 * Sets the music clock by hand and checks that the runner's place on the track follows the clock,
 * shifted by the player's audio offset.
 */
using Beatweight.Audio;
using Beatweight.Core;
using Beatweight.Tests.Run;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Audio;

public sealed class AudioOffsetRunTests : EngineTest
{
    private sealed class ManualClock : IMusicClock
    {
        public double Seconds { get; set; }
    }

    /// <summary>
    /// Expected z is 27 less 9 units per second of offset: 500 ms takes off 4.5 and gives 22.5,
    /// while -250 ms adds 2.25 and gives 29.25.
    /// </summary>
    [Theory]
    [InlineData(0, 27f)]
    [InlineData(500, 22.5f)]
    [InlineData(-250, 29.25f)]
    public void The_runner_stands_where_the_music_puts_her_less_the_players_audio_offset(int offsetMs, float z)
    {
        using var rig = new RunRig(DataDir, (1001, 9f, "30 c3 0", 0));
        var clock = new ManualClock();
        RunRig.Music.Clock = clock;
        rig.Start();
        AudioSync.OffsetMs = offsetMs;
        clock.Seconds = 2.0;
        // Eight seconds of frames pass while the clock stays at 2 s, so a runner moved by frame
        // time would end up elsewhere.
        rig.Seconds(8f);
        Assert.Equal(2000, RunRig.Music.getCurrentPosition());
        Assert.Equal(z, RunRig.Run.playerParentTrans.Position.Z, 1);
    }
}
