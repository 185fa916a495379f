/*
 * Takes whole runs through their turning points: death, revive, retry, results, and choosing
 * another song. Each test builds a RunRig with small maps written as text, steps it until a state
 * or panel appears, then checks the run, the saved user data, the screen text and the trace. Rig
 * and game share one world, so the order of taps, steps and closing ads matters: an open ad holds
 * back the start of the next run.
 */
using System.Numerics;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Rules;
using Beatweight.Services;
using Beatweight.Tests.Support;
using Beatweight.Tests.UI;
using Beatweight.UI;

namespace Beatweight.Tests.Run;

public sealed class RunLifecycleTests : EngineTest
{
    // Three salads and a wall: dead of thinness at 4.5 s, with a water slide at x 0.5 passed before.
    private const string DeathAtWall = "1.2 d1 0.5; 1.8 d2 0.5; 2 c2 0; 2.5 c2 0; 3 c2 0; 4.5 c4 0; 8 c3 0";

    // Money, a burger and money again, then the end of the song at 3 s.
    private const string Short = "1.5 c3 0; 2 c1 0; 2.5 c3 0; 3 c3 0";

    // The analytics report their "should show" only once their service is ready, which takes its
    // own time; the ad network's own record says what was shown.
    private static int InterstitialsShown(RunRig rig) =>
        rig.TraceEvents("ad").Count(e => e.GetProperty("what").GetString() == "shown" && e.GetProperty("format").GetString() == "interstitial");

    /// <summary>
    /// Plays the readied song to its results screen without steering. The song must be ready to
    /// start and its map survivable straight ahead, as Short is.
    /// </summary>
    private static void FinishRun(RunRig rig)
    {
        rig.Start();
        rig.RunUntil(() => RunRig.Shows(PanelType.CelebratePanel), 1200);
    }

    [Fact]
    public void A_revive_by_video_puts_her_beside_the_last_road_and_the_next_start_resumes_the_music_where_it_paused()
    {
        // She starts at -8 and each salad takes 10, so she reaches the wall at -38, which is too
        // thin to break it.
        using var rig = new RunRig(DataDir, (1001, 9f, DeathAtWall, 0));
        rig.Start();
        rig.RunUntil(() => RunRig.State == GameState.GameDie, 900);
        int paused = RunRig.Music.getCurrentPosition();
        string shownWeight = RunRig.Text(PanelType.GamePanel, "Anchor/Game/WeightBG/Text");
        // A second spent dead must not move the music, since the revive resumes from this
        // position.
        rig.Seconds(1f);
        Assert.Equal(paused, RunRig.Music.getCurrentPosition());

        rig.Tap(PanelType.DiedPanel, "Anchor/RecoverBtn");
        Assert.True(AdManager.Instance!.IsShowingFullscreen);
        // The revive is granted while the video is still on screen; only closing it brings back
        // the start area.
        rig.RunUntil(() => RunRig.State == GameState.GameRevive, 300);
        Assert.Equal(new Vector3(CourseGeometry.ReviveSide, 0f, 0f), RunRig.Run.player.LocalPos);
        Assert.Equal(RunLimits.StartWeight, RunRig.Run.playerWeight);
        // The weight is set back quietly: the screen shows the weight she died with.
        Assert.Equal(shownWeight, RunRig.Text(PanelType.GamePanel, "Anchor/Game/WeightBG/Text"));
        Assert.Equal(paused, RunRig.Music.getCurrentPosition());

        // While the video shows, the start key does nothing; once it is closed it starts.
        rig.TapKey(Key.Space);
        Assert.Equal(GameState.GameRevive, RunRig.State);
        rig.CloseAd();
        Assert.True(RunRig.StartAreaShows);
        rig.TapKey(Key.Space);
        Assert.Equal(GameState.GameRunning, RunRig.State);
        Assert.False(RunRig.Run.IsDied);
        int resumed = RunRig.Music.getCurrentPosition();
        // The tap itself takes some stepping, so the music may already have moved on by up to 50
        // ms, but it must not have gone back.
        Assert.InRange(resumed, paused, paused + 50);
        rig.Seconds(0.5f);
        Assert.InRange(RunRig.Music.getCurrentPosition(), resumed + 450, resumed + 550);
        Assert.Contains(rig.TraceEvents("run"), e => e.GetProperty("what").GetString() == "resume");
    }

    [Fact]
    public void A_revive_after_breaking_a_glass_floor_puts_the_pane_back()
    {
        // Seven burgers take her from -8 to 62 by 5 s, while the glass section lasts until 8 s, so
        // the floor breaks under her.
        using var rig = new RunRig(DataDir, (1001, 9f, "1.5 d7 0; 2 c1 0; 2.5 c1 0; 3 c1 0; 3.5 c1 0; 4 c1 0; 4.5 c1 0; 5 c1 0; 8 d8 0; 9 c3 0", 0));
        rig.Start();
        rig.RunUntil(() => RunRig.State == GameState.GameDie, 900);
        // The block is held from before the revive, so the same pane is looked at on both sides of
        // it.
        BlockBase pane = RunRig.Run.glassBlock!;
        // A broken pane is hidden by scaling its first child to zero; the revive has to undo that.
        Assert.Equal(Vector3.Zero, pane.blockTrans!.GetChild(0).LocalScale);
        rig.Tap(PanelType.DiedPanel, "Anchor/RecoverBtn");
        rig.RunUntil(() => RunRig.State == GameState.GameRevive, 300);
        Assert.NotEqual(Vector3.Zero, pane.blockTrans!.GetChild(0).LocalScale);
    }

    [Fact]
    public void Retry_readies_the_song_from_the_start_and_every_second_retry_asks_for_an_interstitial()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, DeathAtWall, 0));
        // Two rounds are needed to tell "every second retry" from "every retry": the count stays 0
        // after the first and becomes 1 after the second.
        for (int retry = 1; retry <= 2; retry++)
        {
            rig.Start();
            // A retry starts the music from the beginning, unlike a revive, which keeps the paused
            // position.
            Assert.InRange(RunRig.Music.getCurrentPosition(), 0, 100);
            rig.RunUntil(() => RunRig.State == GameState.GameDie, 900);
            // The revive screen opens after the state changes, so two steps pass before its button
            // is tapped.
            rig.Step(2);
            rig.Tap(PanelType.DiedPanel, "Anchor/RetryBtn");
            // Readied again, while the state stays where the death left it.
            Assert.Equal(GameState.GameDie, RunRig.State);
            Assert.False(RunRig.Run.IsDied);
            Assert.Equal(RunLimits.StartWeight, RunRig.Run.playerWeight);
            Assert.Equal(retry, UserDataCtrl.Instance.RetryCount);
            Assert.Equal(retry == 2 ? 1 : 0, InterstitialsShown(rig));
        }
        // The second retry left an interstitial open, and it must be closed before the third
        // start.
        rig.CloseAd();
        rig.Start();
        Assert.Equal(0, RunRig.Run.PlayerScore);
    }

    [Fact]
    public void The_countdown_running_out_readies_the_song_again()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, DeathAtWall, 0));
        rig.Start();
        rig.RunUntil(() => RunRig.State == GameState.GameDie, 900);
        // No button is tapped: waiting just past the countdown is what triggers the retry.
        rig.Seconds(DiedLogic.CountSeconds + 0.2f);
        Assert.False(RunRig.Shows(PanelType.DiedPanel));
        rig.Start();
        Assert.Equal(RunLimits.StartWeight, RunRig.Run.playerWeight);
    }

    [Fact]
    public void A_finished_run_shows_its_results_with_the_best_mark_and_unlocks_the_next_song_after_three_stars()
    {
        // Song 1002 is set up with 1 as its last value and is not owned at first, so owning it
        // later can only come from finishing 1001.
        using var rig = new RunRig(DataDir, (1001, 9f, Short, 0), (1002, 9f, Short, 1));
        Assert.False(UserDataCtrl.Instance.HasSong(1002));
        FinishRun(rig);

        Assert.Equal(3, RunRig.Run.StarCount);
        Assert.Equal(3, UserDataCtrl.Instance.GetSongStar(1001));
        Assert.Equal(RunRig.Run.PlayerScore, UserDataCtrl.Instance.GetSongScore(1001));
        Assert.True(UserDataCtrl.Instance.HasSong(1002));
        // The best mark stays in the panel and is shown by scale: one when visible, zero when
        // hidden.
        Assert.Equal(Vector3.One, UiRig.Element(PanelType.CelebratePanel, "Anchor/Score/Best").Transform.LocalScale);
        Assert.Equal(RunRig.Run.PlayerScore.ToString(System.Globalization.CultureInfo.InvariantCulture), RunRig.Text(PanelType.CelebratePanel, "Anchor/Score"));
        Assert.Contains(rig.TraceEvents("run"), e => e.GetProperty("what").GetString() == "won");
        // The very first results screen comes without an interstitial.
        Assert.Equal(0, InterstitialsShown(rig));
    }

    [Fact]
    public void From_the_second_results_screen_on_an_interstitial_comes_first_and_an_equal_score_is_no_new_best()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, Short, 0));
        FinishRun(rig);
        rig.Step(10);
        rig.Tap(PanelType.CelebratePanel, "Anchor/RestartBtn");
        FinishRun(rig);
        // The count covers the whole trace, both results screens included, so one in total means
        // only the second brought an ad.
        Assert.Equal(1, InterstitialsShown(rig));
        Assert.True(AdManager.Instance!.IsShowingFullscreen);
        // Both runs go straight down the same map and so earn the same score; the mark appears
        // only when the old best is beaten.
        Assert.Equal(Vector3.Zero, UiRig.Element(PanelType.CelebratePanel, "Anchor/Score/Best").Transform.LocalScale);
    }

    [Fact]
    public void The_weight_shows_in_kilograms_and_the_progress_stars_light_as_the_song_goes()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, "1 c1 0; 1.5 c3 0; 10 c3 0", 0));
        rig.RunUntil(() => RunRig.StartAreaShows);
        Assert.Equal("48KG", RunRig.Text(PanelType.GamePanel, "Anchor/Game/WeightBG/Text"));
        rig.Start();
        // The burger takes the weight from -8 to 2 before its beat at 1 s. The run's weight
        // changes at once, but the text waits for the beat and then goes from 48KG to 51KG.
        rig.RunUntil(() => RunRig.Run.playerWeight == 2, 300);
        rig.Step();
        // Eaten as she reaches the burger, shown on its beat.
        Assert.Equal("48KG", RunRig.Text(PanelType.GamePanel, "Anchor/Game/WeightBG/Text"));
        rig.RunUntil(() => RunRig.Run.playingTime >= 1f, 60);
        rig.Step();
        Assert.Equal("51KG", RunRig.Text(PanelType.GamePanel, "Anchor/Game/WeightBG/Text"));

        rig.RunUntil(() => RunRig.Run.StarCount == 2, 900);
        rig.Step();
        // Reads the three star images in child order by sprite name; with two stars earned, the
        // first two are lit and the third is not.
        string[] stars = [.. Enumerable.Range(0, 3).Select(i => UiRig.Element(PanelType.GamePanel, "Anchor/Game/StarTrans").Transform.GetChild(i).GameObject.GetComponent<UiImage>()?.Sprite?.Name ?? "?")];
        Assert.Equal(["cj_st", "cj_st", "cj_st_hui"], stars);
        // One event for each change of the count, so 1 and 2 appear once each and are not repeated
        // every frame.
        Assert.Equal([1, 2], rig.TraceEvents("stars").Select(e => e.GetProperty("stars").GetInt32()));
    }

    [Fact]
    public void A_second_song_chosen_while_the_first_still_loads_is_the_only_one_that_opens_the_home_screen()
    {
        // The second map has an extra row at 4 s, so the song length checked at the end tells it
        // apart from 1001, whose last row is at 3 s.
        using var rig = new RunRig(DataDir, (1001, 9f, Short, 0), (1002, 9f, Short + "; 4 c3 0", 0));
        // Song 1001 was asked for on the first frame; its music answers on a later one.
        RunRig.Run.GameReady(1002);
        rig.RunUntil(() => RunRig.StartAreaShows, 120);
        // Ten more steps give a late answer for song 1001 time to open the panel a second time,
        // which the single open event below would reveal.
        rig.Step(10);
        Assert.Equal(1002, RunRig.Run.ToPalyMp3ID);
        Assert.Equal("Song 1002", RunRig.Text(PanelType.GamePanel, "Anchor/Ready/SongName/Text"));
        Assert.Single(rig.TraceEvents("panel"), e => e.GetProperty("panel").GetString() == "GamePanel" && e.GetProperty("action").GetString() == "open");
        Assert.Equal(4f + RunLimits.MusicTail, RunRig.Run.curMP3Length);
    }

    [Fact]
    public void On_a_raised_block_she_runs_on_its_top_and_comes_down_when_she_leaves_it()
    {
        // The raised block runs from 1.5 s to 4 s, so a second after she steps up she is still on
        // it.
        using var rig = new RunRig(DataDir, (1001, 9f, "1.5 d5 0; 4 d6 0; 8 c3 0", 0));
        Transform hips = Scene.Find("Game/Player/Player4/Hips")!.Transform;
        rig.Start();
        // Taken on the flat road once the run has started; both later heights are measured against
        // it.
        float ground = hips.Position.Y;
        rig.RunUntil(() => RunRig.Run.player.AniState == 5, 600);
        // A second lets the climb finish before the height is read; the same wait follows the
        // descent.
        rig.Seconds(1f);
        // The hips need not sit exactly RaisedBase higher, so the range allows 0.2 below and 0.3
        // above.
        Assert.InRange(hips.Position.Y - ground, CourseGeometry.RaisedBase - 0.2f, CourseGeometry.RaisedBase + 0.3f);
        rig.RunUntil(() => RunRig.Run.player.AniState == 6, 600);
        rig.Seconds(1f);
        Assert.InRange(hips.Position.Y - ground, -0.2f, 0.2f);
    }
}
