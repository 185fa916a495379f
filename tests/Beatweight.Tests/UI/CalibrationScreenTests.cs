/*
 * Exercises the calibration screen frame by frame on a headless rig. A key script stands in for
 * the player: it reads the track's position from the screen's logic each frame and holds Space for
 * one frame per beat, a chosen number of milliseconds late. Calibrate opens the panel and steps
 * frames until the logic has a result, so a test must set the script before calling it. The checks
 * then compare the logic's result with the stored offsets, the texts on the panel and the trace.
 * xUnit builds the class, and so the rig, anew for each test.
 */
using System.Text.Json;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

/// <summary>The calibration screen on the headless host: the click track on the silent clock, taps by key.</summary>
public sealed class CalibrationScreenTests : EngineTest
{
    private readonly UiRig rig;

    public CalibrationScreenTests() => rig = new UiRig();

    /// <summary>
    /// Looked up afresh on each use and forgiven for null, so the panel has to have been opened
    /// before a test or the key script reads it.
    /// </summary>
    private static CalibrateLogic Logic => (CalibrateLogic)UIPanelManager.Instance.LogicOf(PanelType.CalibratePanel)!;

    private static string Text(string path) => UiRig.Element(PanelType.CalibratePanel, path).GameObject.GetComponent<UiText>()!.Text;

    // Holds Space on the first frame at or after each beat plus lateMs (the clock as of the frame before).
    private void TapEachBeat(double lateMs, int beatsTapped = CalibrationTrack.Beats)
    {
        // The index of the next beat to tap. lastDown starts at -10 so that no real frame number
        // equals lastDown + 1 before the first press.
        int next = 0;
        int lastDown = -10;
        rig.KeyScript = frame =>
        {
            // The frame after a press returns no keys, so Space is released and the next beat
            // counts as a new press.
            if (next >= beatsTapped || frame == lastDown + 1)
                return 0;
            if (Logic.PositionMs < CalibrationTrack.BeatAtMs(next) + lateMs)
                return 0;
            next++;
            lastDown = frame;
            return 1u << (int)Key.Space;
        };
    }

    /// <summary>
    /// The limit is 900 frames, 15 seconds at 60 a second. One more frame runs after the result
    /// appears, before the checks read the screen.
    /// </summary>
    private void Calibrate()
    {
        UIPanelManager.Instance.OpenPanel(PanelType.CalibratePanel);
        rig.RunUntil(() => Logic.Result is not null, maxFrames: 60 * 15);
        rig.Step();
    }

    [Fact]
    public void Taps_40_ms_late_set_the_offset_to_about_40_ms_keep_it_and_trace_the_taps()
    {
        // The trace is opened before the panel, so that the calibration event is written to this
        // test's own file.
        string trace = Path.Combine(DataDir, "t.jsonl");
        Trace.Open(trace);
        TapEachBeat(40);

        Calibrate();

        // With a frame of 16.7 ms the accepted range is 40 to about 73.3 ms.
        CalibrationResult result = Logic.Result!;
        // The script sees the clock a frame at a time and the key lands a frame after: up to two frames late.
        Assert.InRange(result.OffsetMs, 40, 40 + (2 * 1000.0 / 60));
        Assert.True(result.Good);
        Assert.Equal(16, result.TapsCounted);
        // The stored offset is the measured one rounded to whole milliseconds, while the trace
        // keeps one decimal.
        Assert.Equal(Math.Round(result.OffsetMs), AudioSync.OffsetMs);
        Assert.Contains("Saved", Text("Anchor/Result"), StringComparison.Ordinal);
        Assert.True(UiRig.Element(PanelType.CalibratePanel, "Anchor/AgainBtn").GameObject.ActiveSelf);
        // The trace is closed before its file is read. The filter on "taps" picks the one
        // calibration event that carries the list of taps.
        Trace.Close();
        JsonElement e = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
            .Single(l => l.GetProperty("event").GetString() == "calibration" && l.TryGetProperty("taps", out _));
        Assert.Equal(16, e.GetProperty("taps").GetArrayLength());
        Assert.True(e.GetProperty("good").GetBoolean());
        Assert.Equal(Math.Round(result.OffsetMs, 1), e.GetProperty("offset_ms").GetDouble());
    }

    [Fact]
    public void Too_few_taps_ask_for_another_try_and_leave_the_offset_alone_and_AGAIN_plays_the_track_again()
    {
        // Five taps leave the result not good, so the offset stays at 0.
        TapEachBeat(10, beatsTapped: 5);

        Calibrate();

        Assert.False(Logic.Result!.Good);
        Assert.Equal(0, AudioSync.OffsetMs);
        Assert.Contains("try again", Text("Anchor/Result"), StringComparison.Ordinal);

        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.CalibratePanel_AgainBtn);
        Assert.Null(Logic.Result);
        Assert.Equal(string.Empty, Text("Anchor/Result"));
        // Just 10 ms past the first click the pulse already shows "4".
        rig.RunUntil(() => Logic.PositionMs > CalibrationTrack.FirstClickMs + 10);
        Assert.Equal("4", Text("Anchor/Pulse/Beat"));
    }

    [Fact]
    public void Closing_mid_way_stops_the_track_and_sets_nothing()
    {
        TapEachBeat(0);
        UIPanelManager.Instance.OpenPanel(PanelType.CalibratePanel);
        // Beats are numbered from 0, so 100 ms past beat 3 four taps have landed.
        rig.RunUntil(() => Logic.PositionMs > CalibrationTrack.BeatAtMs(3) + 100);
        Assert.Equal("Taps: 4", Text("Anchor/Taps"));

        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.CalibratePanel_CloseBtn);
        // Ten more seconds would let a track still running move the position or reach a result.
        rig.Seconds(10);

        Assert.Null(Logic.Result);
        Assert.Equal(0, Logic.PositionMs);
        Assert.Equal(0, AudioSync.OffsetMs);
    }

    [Fact]
    public void See_and_hear_flashes_on_each_click_as_the_run_would_show_it_and_SAVE_keeps_the_video_offset_beside_the_audio_one()
    {
        // The audio offset is set by hand first. Three taps are too few to replace it, so it is
        // still 30 when the video offset is saved.
        PlayerSettings.SetOffsetMs(30);
        TapEachBeat(30, beatsTapped: 3);
        Calibrate();
        Assert.True(UiRig.Element(PanelType.CalibratePanel, "Anchor/SeeBtn").GameObject.ActiveSelf);

        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.CalibratePanel_SeeBtn);
        Assert.True(Logic.Seeing);
        Assert.True(UiRig.Element(PanelType.CalibratePanel, "Anchor/SaveBtn").GameObject.ActiveSelf);
        Assert.False(UiRig.Element(PanelType.CalibratePanel, "Anchor/AgainBtn").GameObject.ActiveSelf);
        // Left four times: the flash 20 ms sooner; right once: 5 ms back.
        int[] lefts = [5, 8, 11, 14];
        // Presses are counted from this frame and spaced three frames apart, so each is released
        // before the next. Four lefts and one right give 4 × 5 - 5 = 15 ms.
        int start = rig.Frame;
        rig.KeyScript = frame => lefts.Contains(frame - start) ? 1u << (int)Key.Left : frame - start == 17 ? 1u << (int)Key.Right : 0;
        rig.Step(20);
        Assert.Equal(15, Logic.TrialVideoOffsetMs);
        Assert.Equal("Video offset +15 ms", Text("Anchor/Taps"));

        // Each flash begins on the first frame whose clock, with 15 ms more shown and 30 ms heard late, reaches a click.
        UiImage pulse = UiRig.Element(PanelType.CalibratePanel, "Anchor/Pulse").GameObject.GetComponent<UiImage>()!;
        int flashes = 0;
        byte before = pulse.Color.A;
        // A frame counts only when the clock has moved forward since the last one, which leaves
        // out a frame where it stands still or jumps back.
        double previous = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            rig.Step();
            double clock = AudioBackend.Current.PositionMs(CurrentHandle());
            byte now = pulse.Color.A;
            // A rise of more than 20 in alpha within one frame marks the start of a flash; the
            // fading frames after it do not count.
            if (now > before + 20 && clock > previous)
            {
                // The remainder is the time since the latest click as shown. It may be at most one
                // frame plus 1 ms, about 17.7, and a flash before the first click would give a
                // negative remainder and fail.
                double intoBeat = (clock + 15 - 30 - CalibrationTrack.FirstClickMs) % CalibrationTrack.BeatMs;
                Assert.InRange(intoBeat, 0, (1000.0 / 60) + 1);
                flashes++;
            }
            before = now;
            previous = clock;
        }
        // Without a minimum count the loop would also pass if nothing flashed.
        Assert.True(flashes >= 10, flashes + " flashes");

        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.CalibratePanel_SaveBtn);
        Assert.False(Logic.Seeing);
        Assert.Equal(15, AudioSync.VisualOffsetMs);
        Assert.Equal(30, AudioSync.OffsetMs);
        Assert.Equal("15", GameSettings.Configuration[AudioSync.VisualOffsetKey]);
        Assert.Contains("Video offset +15 ms", Text("Anchor/Result"), StringComparison.Ordinal);
    }

    private static int CurrentHandle() => Logic.SeeHandle;
}
