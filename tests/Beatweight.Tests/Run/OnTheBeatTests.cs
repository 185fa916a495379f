using System.Text.Json;
using Beatweight.App;
using Beatweight.Core;
using Beatweight.Engine;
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

    [Fact]
    public void After_a_stalled_frame_she_is_never_ahead_of_the_music_and_meetings_stay_on_their_beat()
    {
        const float step = 1f / 60f;
        const float stallSeconds = 0.15f;
        SongSession? session = null;
        using var rig = new RunRig(DataDir, step, (frame, state) =>
        {
            session?.Apply(frame, ref state);
            return state;
        }, new FrameStall(stallSeconds * 1000, everySeconds: 2));
        session = new SongSession(rig.Game.Loop, 1001, SongSession.Auto);
        rig.Game.RunUntil(() => RunRig.Run.ToPalyMp3ID == 1001 && RunRig.Run.StartMove && RunRig.State == GameState.GameRunning, 6 * 60 * 2);

        float speed = RunRig.Run.blockManager.speed;
        var stalled = new HashSet<int>();
        float ahead = float.NegativeInfinity;
        float worstSettled = 0f;
        int sinceStall = int.MaxValue / 2;
        while (RunRig.State == GameState.GameRunning)
        {
            rig.Step();
            bool stall = Time.UnscaledDeltaTime > step * 2;
            if (stall)
            {
                stalled.Add(rig.Game.Frame);
                sinceStall = 0;
            }
            else
            {
                sinceStall++;
            }
            float music = RunRig.Run.playingTime;
            if (RunRig.State != GameState.GameRunning || music < 1.5f)
                continue;
            float off = RunRig.Run.playerParentTrans.Position.Z - (speed * music);
            ahead = MathF.Max(ahead, off);
            // Half a second after a stall the easing has caught her up again.
            if (sinceStall * step > 0.5f)
                worstSettled = MathF.Max(worstSettled, MathF.Abs(off));
        }
        Assert.Equal(GameState.GameEnd, RunRig.State);
        Assert.True(stalled.Count >= 30, stalled.Count + " stalls");
        Assert.InRange(ahead, float.NegativeInfinity, speed * 0.001f);
        Assert.InRange(worstSettled, 0f, speed * 0.001f);

        var hits = rig.TraceEvents("hit");
        Assert.True(hits.Count >= 50, hits.Count + " hits");
        Assert.All(hits, hit =>
        {
            float late = hit.GetProperty("music").GetSingle() - hit.GetProperty("beat").GetSingle();
            // A meeting whose beat fell inside a stall shows on the stalled frame, as soon as it can.
            float allowed = stalled.Contains(hit.GetProperty("frame").GetInt32()) ? step + stallSeconds : step;
            Assert.InRange(late, 0f, allowed + 1e-4f);
        });
        Assert.Equal(rig.TraceEvents("meet").Count, hits.Count);
    }

    [Fact]
    public void The_picture_is_drawn_for_the_moment_it_is_seen_and_the_blips_sound_with_the_music()
    {
        const float step = 1f / 60f;
        SongSession? session = null;
        using var rig = new RunRig(DataDir, step, (frame, state) =>
        {
            session?.Apply(frame, ref state);
            return state;
        });
        // Heard 15 ms late, shown 10 ms after the clock read and seen 25 ms after that: the picture
        // shows the music 20 ms on from the clock; the blips, heard as late as the music, keep to it.
        PlayerSettings.SetOffsetMs(15);
        PlayerSettings.SetVisualOffsetMs(25);
        Screen.PresentationMs = 10;
        session = new SongSession(rig.Game.Loop, 1001, SongSession.Auto);
        rig.Game.RunUntil(() => RunRig.Run.ToPalyMp3ID == 1001 && RunRig.Run.StartMove && RunRig.State == GameState.GameRunning, 6 * 60);

        float speed = RunRig.Run.blockManager.speed;
        float worst = 0f;
        while (RunRig.State == GameState.GameRunning)
        {
            rig.Step();
            float clock = RunRig.Music.getCurrentPosition() * 0.001f;
            if (RunRig.State != GameState.GameRunning || clock < 1.5f)
                continue;
            worst = MathF.Max(worst, MathF.Abs(RunRig.Run.playerParentTrans.Position.Z - (speed * (clock + 0.020f))));
        }
        Assert.Equal(GameState.GameEnd, RunRig.State);
        Assert.InRange(worst, 0f, speed * 0.001f);

        var hits = rig.TraceEvents("hit");
        var blips = rig.TraceEvents("blip");
        Assert.True(hits.Count >= 50, hits.Count + " hits");
        Assert.Equal(hits.Count, blips.Count);
        foreach ((JsonElement hit, JsonElement blip) in hits.Zip(blips))
        {
            float beat = hit.GetProperty("beat").GetSingle();
            Assert.Equal(beat, blip.GetProperty("beat").GetSingle());
            // Each goes to the frame nearest its beat: half a frame of the window's pace (10 ms) either way.
            Assert.InRange(hit.GetProperty("music").GetSingle() - beat, -0.005f - 1e-4f, step - 0.005f + 1e-4f);
            Assert.InRange(blip.GetProperty("music").GetSingle() - beat, -0.005f - 1e-4f, step - 0.005f + 1e-4f);
            // The picture is 20 ms ahead of the clock, so the score changes a frame or so before the blip is started.
            Assert.True(hit.GetProperty("frame").GetInt32() <= blip.GetProperty("frame").GetInt32());
        }
    }
}
