/*
 * Checks the results screen: what it shows and stores when a run ends, and what its buttons set
 * going. Most tests go through Finish, which readies a song on the rig's recording run, gives it a
 * result and opens the panel. They then read the panel's elements, the save data, the reported
 * events and the calls the run received. The save is shared by the openings within a test, so
 * stars and scores stored before Finish act as the player's earlier record.
 */
using System.Numerics;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

public sealed class CelebrateScreenTests : EngineTest
{
    private const PanelType Results = PanelType.CelebratePanel;
    private readonly ScreenRig rig;

    public CelebrateScreenTests() => rig = new ScreenRig();

    private static string Text(string path) => ScreenRig.Get<UiText>(Results, path).Text;

    /// <summary>
    /// The best-score mark is shown and hidden by its scale, one or zero, so its active flag would
    /// tell nothing here.
    /// </summary>
    private static bool BestShown => ScreenRig.Scale(Results, "Anchor/Score/Best") == Vector3.One;

    /// <summary>
    /// From left to right, "js_st" is an earned star and "js_st_hui" one not earned. A star without
    /// a sprite reads as an empty string.
    /// </summary>
    private static string[] Stars() =>
        [.. Enumerable.Range(1, 3).Select(i => ScreenRig.Get<UiImage>(Results, "Anchor/StarTrans/Star" + i).Sprite?.Name ?? "")];

    private static Transform Rows => UiRig.Element(Results, "Anchor/Scroll View/Viewport/Content").Transform;

    /// <summary>
    /// GameReady makes the song current and is itself recorded, so the calls are cleared after it;
    /// what a test later finds in them comes from the screen's own buttons. The result has to be
    /// set before the panel opens, because opening is what shows and stores it.
    /// </summary>
    private void Finish(int song, int stars, int score, int money)
    {
        rig.Run.GameReady(song);
        rig.Run.Calls.Clear();
        rig.Run.Finish(stars, score, money);
        rig.Open(Results);
    }

    [Fact]
    public void The_first_result_of_a_song_records_it_shows_it_and_marks_the_best_score()
    {
        // The total stays at 75 beside "+30": opening the screen shows the run's earnings and does
        // not add them to the stored gold.
        ScreenRig.Save.UpdateGold(75);
        Finish(1001, 2, 0, 30);
        rig.Ui.RunUntil(() => rig.Ads.IsShowing);

        Assert.Equal("Pocket Full of Candy", Text("Anchor/SongName"));
        Assert.Equal(["js_st", "js_st", "js_st_hui"], Stars());
        Assert.Equal(("0", "+30", "75"), (Text("Anchor/Score"), Text("Anchor/GetMoney/Text"), Text("Anchor/Money/Text")));
        // A score of 0 is still marked as best when the song has no earlier result.
        Assert.True(BestShown);
        Assert.Equal((2, 0, 1), (ScreenRig.Save.GetSongStar(1001), ScreenRig.Save.GetSongScore(1001), ScreenRig.Save.CelebrateCount));
        Assert.False(ScreenRig.Save.HasSong(1002));
        Assert.Equal("Pocket Full of Candy", Assert.Single(ScreenRig.Sent("overpage_enter")).Params["songname"]);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Equalling the stored best, 500 against 500, earns no mark; 501 does. The stored score is the
    /// larger of the two in each case.
    /// </summary>
    [Theory]
    [InlineData(500, 500, false)]
    [InlineData(500, 501, true)]
    [InlineData(500, 20, false)]
    public void Only_a_score_above_the_stored_best_is_marked(int stored, int score, bool best)
    {
        ScreenRig.Save.UpdateSongData(1001, 1, stored);
        Finish(1001, 1, score, 0);

        Assert.Equal(best, BestShown);
        Assert.Equal(Math.Max(stored, score), ScreenRig.Save.GetSongScore(1001));
    }

    [Fact]
    public void A_one_star_run_after_a_three_star_run_keeps_three_stored_and_shows_one()
    {
        // The stars shown belong to this run, while the save keeps the better of old and new for
        // stars and score alike.
        ScreenRig.Save.UpdateSongData(1001, 3, 800);
        Finish(1001, 1, 100, 0);

        Assert.Equal(["js_st", "js_st_hui", "js_st_hui"], Stars());
        Assert.Equal((3, 800), (ScreenRig.Save.GetSongStar(1001), ScreenRig.Save.GetSongScore(1001)));
    }

    /// <summary>
    /// The second row covers the wrap: the song after 1007 is 1000.
    /// </summary>
    [Theory]
    [InlineData(1001, 1002)]
    [InlineData(1007, 1000)]
    public void Three_stars_unlock_the_next_song_and_the_song_list_then_offers_it(int song, int next)
    {
        Finish(song, 3, 1000, 0);

        Assert.True(ScreenRig.Save.HasSong(next));
        Assert.Equal(0, ScreenRig.Save.GetSongStar(next));
        rig.Open(PanelType.SongPanel);
        int index = Array.FindIndex(SongListManager.Instance.ReadData, s => s.id == next);
        // After the song list's "Add your music" row.
        Transform row = UiRig.Element(PanelType.SongPanel, "Anchor/Scroll View/Viewport/Content").Transform.GetChild(1 + index);
        Assert.Equal(Vector3.One, row.Find("PlayBtn")!.LocalScale);
        // The unlocked song offers the plain play button, and the button for buying it is scaled
        // to zero.
        Assert.Equal(Vector3.Zero, row.Find("PlayMoneyBtn")!.LocalScale);
    }

    [Fact]
    public void Two_stars_unlock_nothing_and_each_opening_counts_once()
    {
        // The same result is opened twice, so the celebrate count reaches 2 although the song and
        // its stars do not change.
        Finish(1001, 2, 10, 0);
        Finish(1001, 2, 10, 0);

        Assert.False(ScreenRig.Save.HasSong(1002));
        Assert.Equal(2, ScreenRig.Save.CelebrateCount);
    }

    [Fact]
    public void The_list_holds_the_video_songs_not_yet_unlocked_and_is_rebuilt_on_every_opening()
    {
        Finish(1001, 1, 10, 0);
        Assert.Equal(2, Rows.ChildCount);
        Assert.Equal(["Glass Elevator", "Rocket Lunchbox"], Enumerable.Range(0, 2).Select(i => Rows.GetChild(i).Find("SongName")!.GameObject.GetComponent<UiText>()!.Text));
        Assert.Equal(Vector3.One, Rows.GetChild(0).Find("PlayVideoBtn")!.LocalScale);

        // Owning 1004 leaves one row and owning 1006 as well leaves none. A frame is stepped after
        // each of these openings before the rows are counted.
        ScreenRig.Save.AddSongData(1004);
        Finish(1001, 1, 10, 0);
        rig.Ui.Step();
        Assert.Equal(1, Rows.ChildCount);

        ScreenRig.Save.AddSongData(1006);
        Finish(1001, 1, 10, 0);
        rig.Ui.Step();
        Assert.Equal(0, Rows.ChildCount);
    }

    [Fact]
    public void Replay_reports_the_finished_song_readies_it_again_and_marks_the_next_start_a_replay()
    {
        // The game screen is opened first, so that it exists when the restart press marks the next
        // start as a replay.
        rig.Open(PanelType.GamePanel);
        Finish(1001, 2, 10, 0);

        rig.Tap(Results, "Anchor/RestartBtn");
        Assert.False(ScreenRig.IsOpen(Results));
        Assert.Equal(["GameReady 1001"], rig.Run.Calls);
        Assert.Equal("Pocket Full of Candy", Assert.Single(ScreenRig.Sent("overpage_replay")).Params["songname"]);

        rig.Open(PanelType.GamePanel);
        rig.Tap(PanelType.GamePanel, "Anchor/Ready/GuideBG");
        Assert.Equal("true", Assert.Single(ScreenRig.Sent("start_tap")).Params["is_replay"]);
    }

    /// <summary>
    /// One star is enough for Next to ready the following song, and after 1007 it goes round to
    /// 1000.
    /// </summary>
    [Theory]
    [InlineData(1001, 1002, "Neon Noodle Bar")]
    [InlineData(1007, 1000, "Lemon Peel Parade")]
    public void Next_readies_the_next_song_of_the_catalogue_and_reports_its_name(int song, int next, string name)
    {
        Finish(song, 1, 10, 0);

        rig.Tap(Results, "Anchor/NextBtn");

        Assert.False(ScreenRig.IsOpen(Results));
        Assert.Equal(["GameReady " + next], rig.Run.Calls);
        Assert.Equal(name, Assert.Single(ScreenRig.Sent("overpage_next")).Params["songname"]);
    }

    [Fact]
    public void A_row_unlocked_by_video_here_asks_at_the_results_placement_and_plays_the_song()
    {
        // The video has to be ready before the row is tapped, or there would be no reward to
        // unlock the song with.
        rig.WaitForVideo();
        Finish(1001, 1, 10, 0);

        // Row 1 is the second video song, 1006; the tap only asks for the video, and the song is
        // unlocked and readied once its reward arrives, within 200 frames.
        rig.Ui.Tap(Rows.GetChild(1).Find("PlayVideoBtn")!.GameObject.GetComponent<RectTransform>()!);
        ScreenEvent click = Assert.Single(ScreenRig.Sent("ad_reward_click"));
        Assert.Equal(("unlocksong", "settlement"), (click.Params["reward_type"], click.Params["placement"]));

        rig.Ui.RunUntil(() => !ScreenRig.IsOpen(Results), 200);
        Assert.True(ScreenRig.Save.HasSong(1006));
        Assert.Equal(["GameReady 1006"], rig.Run.Calls);
    }

    [Fact]
    public void Other_values_of_the_results_group_do_nothing()
    {
        Finish(1001, 1, 10, 0);

        // Both values are sent straight to the button handler, past any element on the screen; the
        // panel must stay open and the run untouched.
        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.CelebratePanel_ReturnBtn);
        EventCallBack.Instance.OnHandleBtnClick((PanelBtnType)304);

        Assert.True(ScreenRig.IsOpen(Results));
        Assert.Empty(rig.Run.Calls);
    }
}
