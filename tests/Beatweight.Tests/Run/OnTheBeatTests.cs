using Beatweight.App;
using Beatweight.Core;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Run;

/// <summary>Song 1001 played by the solver's pilot, headless, at the frame rates players have.</summary>
[StartsEarly]
public sealed class OnTheBeatTests : EngineTest
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Every_meeting_shows_on_its_beat_and_she_runs_where_the_music_is(int fps)
    {
        float step = 1f / fps;
        SongSession? session = null;
        using var rig = new RunRig(DataDir, step, (frame, state) =>
        {
            session?.Apply(frame, ref state);
            return state;
        });
        session = new SongSession(rig.Game.Loop, 1001, SongSession.Auto);
        rig.Game.RunUntil(() => RunRig.Run.ToPalyMp3ID == 1001 && RunRig.Run.StartMove && RunRig.State == GameState.GameRunning, 6 * fps);

        // In steady running, past the start's easing, she is within a millisecond's travel of the music.
        float speed = RunRig.Run.blockManager.speed;
        float worst = 0f;
        int steady = 0;
        while (RunRig.State == GameState.GameRunning)
        {
            rig.Step();
            float music = RunRig.Run.playingTime;
            if (RunRig.State != GameState.GameRunning || music < 1.5f)
                continue;
            worst = MathF.Max(worst, MathF.Abs(RunRig.Run.playerParentTrans.Position.Z - (speed * music)));
            steady++;
        }
        Assert.Equal(GameState.GameEnd, RunRig.State);
        Assert.True(steady > 60 * fps, "too little steady running: " + steady + " frames");
        Assert.InRange(worst, 0f, speed * 0.001f);

        var hits = rig.TraceEvents("hit");
        Assert.True(hits.Count >= 50, hits.Count + " hits");
        Assert.All(hits, hit =>
        {
            float late = hit.GetProperty("music").GetSingle() - hit.GetProperty("beat").GetSingle();
            Assert.InRange(late, 0f, step + 1e-4f);
        });
        // Every meeting the run judged is shown, once.
        Assert.Equal(rig.TraceEvents("meet").Count, hits.Count);
    }
}
