/*
 * Checks that the runner's distance follows the music clock less the player's offset. A hand-set
 * clock replaces the real one before the run starts, so the expected place depends on known
 * numbers and not on playback.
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
    /// She covers 9 units a second of music: at 2000 ms an offset of 500 leaves 1.5 s, so 13.5, and
    /// -250 gives 2.25 s, so 20.25.
    /// </summary>
    [Theory]
    [InlineData(0, 18f)]
    [InlineData(500, 13.5f)]
    [InlineData(-250, 20.25f)]
    public void The_runner_stands_where_the_music_puts_her_less_the_players_audio_offset(int offsetMs, float z)
    {
        using var rig = new RunRig(DataDir, (1001, 9f, "30 c3 0", 0));
        var clock = new ManualClock();
        RunRig.Music.Clock = clock;
        rig.Start();
        AudioSync.OffsetMs = offsetMs;
        // The music plays two seconds and stops there; she has long caught up with it.
        for (int frame = 1; frame <= 120; frame++)
        {
            clock.Seconds = frame / 60.0;
            rig.Step();
        }
        rig.Seconds(2f);
        Assert.Equal(2000, RunRig.Music.getCurrentPosition());
        Assert.Equal(z, RunRig.Run.playerParentTrans.Position.Z, 0.01f);
    }
}
