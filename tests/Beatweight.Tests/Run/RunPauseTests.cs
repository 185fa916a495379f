/*
 * Drives the whole game headlessly through RunRig and checks what pausing does to the run clock,
 * the music, the runner and the camera. Each test owns one rig, feeds it keys, pointer taps or a
 * lost window focus, and steps frames, since input only reaches the game on a stepped frame.
 * Results are read back from the game's shared instances rather than from the rig, so they reflect
 * whatever was stepped last. Resuming goes through a count that can be abandoned, and several
 * tests hinge on the difference between the menu, the count and the running game.
 */
using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.Run;

/// <summary>Pausing a run by key, pad or a lost focus, the pause screen's choices and the 3-2-1 count back in.</summary>
public sealed class RunPauseTests : EngineTest
{
    // Money here and there for twelve seconds: a run that neither ends nor dies while it is paused.
    private const string Long = "1.5 c3 0; 3 c3 0; 5 c3 0; 8 c3 0; 12 c3 0";

    /// <summary>
    /// Looked up afresh on each read, and usable only after the pause screen has been built; before
    /// that the null-forgiving chain gives a null reference failure instead of a clear assertion.
    /// </summary>
    private static PausePanel View => (PausePanel)UIPanelManager.Instance.LogicOf(PanelType.PausePanel)!.uiPanel!;

    private static Vector3 RunnerPos => RunRig.Run.playerParentTrans.Position;

    private static Vector3 CameraPos => RunRig.Run.cameraTrans.Position;

    /// <summary>
    /// Hands over a rig about one second into movement, before the first money at 1.5 seconds. The
    /// caller owns it and must dispose it.
    /// </summary>
    private RunRig StartedRun()
    {
        var rig = new RunRig(DataDir, (1001, 9f, Long, 0));
        rig.Start();
        rig.Seconds(1f);
        return rig;
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.PadStart)]
    public void A_key_pauses_the_run_and_resume_counts_3_2_1_with_nothing_moving_then_goes_on_from_the_same_place(Key key)
    {
        using RunRig rig = StartedRun();
        rig.TapKey(key);
        Assert.Equal(GameState.GamePause, RunRig.State);
        Assert.True(RunRig.Shows(PanelType.PausePanel));
        Assert.True(RunRig.Music.IsPaused);
        // These four values are the baseline: everything up to the end of the count is compared
        // with them exactly, without tolerance.
        int paused = RunRig.Music.getCurrentPosition();
        Vector3 runner = RunnerPos;
        Vector3 camera = CameraPos;
        float gameTime = Time.GameTime;

        rig.Seconds(2f);
        Assert.Equal(paused, RunRig.Music.getCurrentPosition());
        Assert.Equal(runner, RunnerPos);

        // Esc is the screen's way back in; it counts first, and everything holds while it counts.
        rig.TapKey(Key.Escape);
        var digits = new List<int>();
        // The checks sit inside the condition and ahead of its return, so they also cover the
        // check that first sees GameRunning: nothing may have moved by then. The limit of 300
        // frames is five seconds at 60 frames a second.
        rig.RunUntil(() =>
        {
            // Keeps a digit only when it changes, so 3, 3, 2, 2, 1 becomes 3, 2, 1. The count test
            // comes first because digits[^1] throws on an empty list, and the -1 shown outside a
            // count is skipped.
            if (View.ShownNum > 0 && (digits.Count == 0 || digits[^1] != View.ShownNum))
                digits.Add(View.ShownNum);
            Assert.Equal(paused, RunRig.Music.getCurrentPosition());
            Assert.Equal(runner, RunnerPos);
            Assert.Equal(camera, CameraPos);
            Assert.Equal(gameTime, Time.GameTime);
            return RunRig.State == GameState.GameRunning;
        }, 300);
        Assert.Equal([3, 2, 1], digits);
        Assert.False(RunRig.Shows(PanelType.PausePanel));
        Assert.Equal(1f, Time.TimeScale);

        int resumed = RunRig.Music.getCurrentPosition();
        // Positions are in milliseconds; 20 leaves room for about one frame of 16.7.
        Assert.InRange(resumed, paused, paused + 20);
        rig.Seconds(0.5f);
        Assert.InRange(RunRig.Music.getCurrentPosition(), resumed + 450, resumed + 550);
        Assert.True(RunnerPos.Z > runner.Z);
        Assert.Contains(rig.TraceEvents("run"), e => e.GetProperty("what").GetString() == "pause");
    }

    [Fact]
    public void The_window_losing_the_focus_pauses_the_run_and_a_count_under_way_stops_again()
    {
        using RunRig rig = StartedRun();
        // Input returns a reference to the rig's own state, so this value holds on every later
        // frame until it is set back.
        rig.Input.WindowFocused = false;
        rig.Step();
        Assert.Equal(GameState.GamePause, RunRig.State);
        Assert.True(RunRig.Shows(PanelType.PausePanel));
        int paused = RunRig.Music.getCurrentPosition();

        // Still away: the run stays paused, and coming back does not resume by itself.
        rig.Seconds(1f);
        rig.Input.WindowFocused = true;
        rig.Seconds(1f);
        Assert.Equal(GameState.GamePause, RunRig.State);

        rig.Tap(PanelType.PausePanel, "Anchor/ResumeBtn");
        Assert.Equal(3, View.ShownNum);
        rig.Input.WindowFocused = false;
        rig.Step();
        // ShownNum reads -1 when no count is running, which tells the menu apart from a count.
        Assert.Equal(-1, View.ShownNum);
        rig.Input.WindowFocused = true;
        // Focus is back and the wait outlasts a full count, so a count that had merely been
        // suspended would have resumed the run by now.
        rig.Seconds(PauseLogic.CountSeconds + 0.5f);
        Assert.Equal(GameState.GamePause, RunRig.State);
        Assert.Equal(paused, RunRig.Music.getCurrentPosition());

        // A key during the count goes back to the menu too; P on the menu counts again.
        rig.TapKey(Key.P);
        Assert.Equal(3, View.ShownNum);
        rig.TapKey(Key.Escape);
        Assert.Equal(-1, View.ShownNum);
        rig.TapKey(Key.P);
        rig.RunUntil(() => RunRig.State == GameState.GameRunning, 300);
        // Two abandoned counts must not have let the music creep forward.
        Assert.InRange(RunRig.Music.getCurrentPosition(), paused, paused + 20);
    }

    [Fact]
    public void Only_a_run_under_way_pauses_and_a_focus_lost_in_the_intro_pauses_it_once_she_moves()
    {
        // Built by hand because StartedRun would already have passed the home screen and the
        // intro.
        using var rig = new RunRig(DataDir, (1001, 9f, Long, 0));
        rig.RunUntil(() => RunRig.StartAreaShows, 600);
        rig.TapKey(Key.P);
        Assert.False(RunRig.Shows(PanelType.PausePanel));

        rig.TapKey(Key.Space);
        // The state is already GameRunning in the intro, so StartMove is what separates the intro
        // from a run under way.
        Assert.False(RunRig.Run.StartMove);
        rig.TapKey(Key.P);
        Assert.Equal(GameState.GameRunning, RunRig.State);
        rig.Input.WindowFocused = false;
        rig.Step();
        Assert.Equal(GameState.GameRunning, RunRig.State);
        // Focus is never given back here, so the pause falls due as soon as she moves; the music
        // may then have played 50 milliseconds at most.
        rig.RunUntil(() => RunRig.State == GameState.GamePause, 300);
        Assert.True(RunRig.Run.StartMove);
        Assert.InRange(RunRig.Music.getCurrentPosition(), 0, 50);
    }

    [Fact]
    public void Retry_from_the_pause_screen_readies_the_song_again_and_the_next_start_runs_it_from_the_start()
    {
        using RunRig rig = StartedRun();
        // With the second from StartedRun this makes about 2.5 seconds, past the money at 1.5, so
        // there is something for the retry to clear.
        rig.Seconds(1.5f);
        rig.TapKey(Key.Escape);
        Assert.True(RunRig.Run.PlayerMoney > 0);
        rig.Tap(PanelType.PausePanel, "Anchor/RetryBtn");
        Assert.False(RunRig.Shows(PanelType.PausePanel));
        Assert.Equal(1f, Time.TimeScale);
        // A readied song also sits in GamePause; the time scale of 1 and StartMove being false
        // show that this is no longer the paused run.
        Assert.Equal(GameState.GamePause, RunRig.State);
        Assert.False(RunRig.Run.StartMove);

        rig.Start();
        Assert.InRange(RunRig.Music.getCurrentPosition(), 0, 100);
        Assert.Equal(0, RunRig.Run.PlayerMoney);
    }

    [Fact]
    public void The_song_list_from_the_pause_screen_opens_over_the_readied_song_and_settings_open_over_the_pause()
    {
        using RunRig rig = StartedRun();
        rig.TapKey(Key.P);
        rig.Tap(PanelType.PausePanel, "Anchor/SettingBtn");
        Assert.True(RunRig.Shows(PanelType.SettingPanel));
        Assert.Same(UIPanelManager.Instance.LogicOf(PanelType.SettingPanel)!.uiPanel, UIPanelManager.Instance.TopPanel());
        // Escape acts on the top panel only: it closes the settings and must not also start the
        // count on the pause screen beneath.
        rig.TapKey(Key.Escape);
        Assert.False(RunRig.Shows(PanelType.SettingPanel));
        Assert.True(RunRig.Shows(PanelType.PausePanel));
        Assert.Equal(GameState.GamePause, RunRig.State);

        rig.Tap(PanelType.PausePanel, "Anchor/SongBtn");
        Assert.False(RunRig.Shows(PanelType.PausePanel));
        Assert.True(RunRig.Shows(PanelType.SongPanel));
        rig.TapKey(Key.Escape);
        rig.RunUntil(() => RunRig.StartAreaShows, 600);
        Assert.False(RunRig.Run.StartMove);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(Key.Down, Key.Enter)]
    [InlineData(Key.PadDown, Key.PadA)]
    public void Quit_on_the_pause_screen_by_keys_or_pad_ends_the_game_after_its_frame(Key down, Key press)
    {
        using RunRig rig = StartedRun();
        rig.TapKey(Key.P);
        // From RESUME down the menu: RETRY, SONGS, SETTINGS, QUIT.
        for (int i = 0; i < 4; i++)
            rig.TapKey(down);
        // Moving the selection onto QUIT must not trigger it; only the press does.
        Assert.False(Screen.QuitRequested);
        rig.TapKey(press);
        Assert.True(Screen.QuitRequested);
        Assert.True(RunRig.Shows(PanelType.PausePanel));
    }

    [Fact]
    public void Quit_on_the_home_screen_by_pointer_ends_the_game_and_starts_no_run()
    {
        var rig = new RunRig(DataDir, (1001, 9f, Long, 0));
        using (rig)
        {
            rig.RunUntil(() => RunRig.StartAreaShows, 600);
            rig.Tap(PanelType.GamePanel, "Anchor/Ready/QuitBtn");
            Assert.True(Screen.QuitRequested);
            // The tap on the button must not also be taken as the press that starts the song.
            Assert.False(RunRig.Run.StartMove);
        }
    }
}
