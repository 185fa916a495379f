/*
 * Checks the game screen in its two views, ready and running, and the messages that drive it
 * during a run. A test opens the panel, usually taps the start area to begin the run, then
 * broadcasts what a run would send: weight, score, progress, money, hits and the end. It reads the
 * outcome from the texts, sprites, scales and active flags, and from the calls the recording run
 * received. Replay and revive messages leave a mark on the screen that affects a later start or
 * opening, so the order of openings and messages matters in those tests.
 */
using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

public sealed class GameScreenTests : EngineTest
{
    private const PanelType Game = PanelType.GamePanel;
    private readonly ScreenRig rig;

    public GameScreenTests() => rig = new ScreenRig();

    private static string Text(string path) => ScreenRig.Get<UiText>(Game, path).Text;

    /// <summary>
    /// The ready and running views are switched by their active flags, whereas dialogs, praise and
    /// the failure picture are hidden by a scale of zero.
    /// </summary>
    private static bool Active(string path) => UiRig.Element(Game, path).GameObject.ActiveSelf;

    /// <summary>
    /// "cj_st" is a lit star and "cj_st_hui" an unlit one; a star without a sprite reads as an
    /// empty string.
    /// </summary>
    private static string[] Stars() => [.. Enumerable.Range(1, 3).Select(i => ScreenRig.Get<UiImage>(Game, "Anchor/Game/StarTrans/Star" + i).Sprite?.Name ?? "")];

    private static List<ScreenEvent> Taps() => ScreenRig.Sent("start_tap");

    [Fact]
    public void The_first_opening_shows_the_song_ready_to_start_and_reports_it()
    {
        ScreenRig.Save.UpdateGold(120);
        rig.Open(Game);
        // Frames are run until the banner appears, as it is not expected at once on opening.
        rig.Ui.RunUntil(() => rig.Ads.IsShowing);

        Assert.True(Active("Anchor/Ready") && !Active("Anchor/Game"));
        Assert.Equal("Pocket Full of Candy", Text("Anchor/Ready/SongName/Text"));
        Assert.Equal(("0", "120"), (Text("Anchor/Game/Score"), Text("Anchor/Money/Text")));
        Assert.Equal(0f, ScreenRig.Get<UiImage>(Game, "Anchor/Game/Slider/Image").FillAmount);
        Assert.Equal(["cj_st_hui", "cj_st_hui", "cj_st_hui"], Stars());
        Assert.Equal(Vector3.Zero, ScreenRig.Scale(Game, "Anchor/Game/Dialog"));
        Assert.Equal(Vector3.Zero, ScreenRig.Scale(Game, "Anchor/Game/Fail"));
        Assert.Equal(Vector3.One, ScreenRig.Scale(Game, "Anchor/Ready/Dialog"));
        ScreenEvent enter = Assert.Single(ScreenRig.Sent("start_enter"));
        Assert.Equal("Pocket Full of Candy", enter.Params["songname"]);

        MessageManager.BroadMessage(MessageNames.Weight, -8);
        Assert.Equal("48KG", Text("Anchor/Game/WeightBG/Text"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The rows fit a base of 50 with half the weight added above zero and a quarter taken off
    /// below it, cut toward zero: 57 gives 50 + 28 = 78, -7 gives 50 - 1 = 49, and both 1 and -3
    /// stay at 50.
    /// </summary>
    [Theory]
    [InlineData(-8, 48)]
    [InlineData(-80, 30)]
    [InlineData(57, 78)]
    [InlineData(100, 100)]
    [InlineData(-3, 50)]
    [InlineData(1, 50)]
    [InlineData(-7, 49)]
    public void The_weight_shows_in_kilograms(int weight, int kilograms)
    {
        rig.Open(Game);
        MessageManager.BroadMessage(MessageNames.Weight, weight);
        Assert.Equal(kilograms + "KG", Text("Anchor/Game/WeightBG/Text"));
    }

    [Fact]
    public void A_tap_on_the_start_area_hides_the_banner_reports_the_tap_and_starts_the_run()
    {
        rig.Open(Game);
        rig.Ui.RunUntil(() => rig.Ads.IsShowing);
        // A score is put on the screen before the start so that the "0" checked at the end proves
        // the start clears it.
        MessageManager.BroadMessage(MessageNames.Score, 40);

        rig.Tap(Game, "Anchor/Ready/GuideBG");

        Assert.False(rig.Ads.IsShowing);
        ScreenEvent tap = Assert.Single(Taps());
        // The order of the parameters is checked too, not just their presence.
        Assert.Equal(["songname", "is_replay"], tap.Params.Keys);
        Assert.Equal(("Pocket Full of Candy", "false"), (tap.Params["songname"], tap.Params["is_replay"]));
        Assert.Equal(GameState.GameRunning, GameCtrl.Instance.curState);
        Assert.Equal(["GameStart"], rig.Run.Calls);
        Assert.True(Active("Anchor/Game") && !Active("Anchor/Ready"));
        Assert.Equal("0", Text("Anchor/Game/Score"));
    }

    [Fact]
    public void After_the_results_restart_only_the_next_start_is_a_replay()
    {
        rig.Open(Game);
        // The message comes after the opening and still counts for the next start. That start uses
        // the mark up, so the second one reports "false".
        MessageManager.BroadMessage(MessageNames.Replay);
        rig.Tap(Game, "Anchor/Ready/GuideBG");
        rig.Open(Game);
        rig.Tap(Game, "Anchor/Ready/GuideBG");

        Assert.Equal(["true", "false"], Taps().Select(t => t.Params["is_replay"]));
    }

    [Fact]
    public void The_run_messages_move_the_bar_light_the_stars_and_pulse_the_numbers()
    {
        rig.Open(Game);
        rig.Tap(Game, "Anchor/Ready/GuideBG");
        // The stars are set on the run, not sent in a message, so this has to come before the
        // broadcasts that refresh the screen.
        rig.Run.SetStars(2);

        MessageManager.BroadMessage(MessageNames.Progress, 0.5f);
        MessageManager.BroadMessage(MessageNames.Score, -120);
        ScreenRig.Save.UpdateGold(35);
        // The money message carries no amount: the new total of 35 is read from the save, which is
        // therefore updated first.
        MessageManager.BroadMessage(MessageNames.Money);
        rig.Ui.Step(3);

        Assert.Equal(0.5f, ScreenRig.Get<UiImage>(Game, "Anchor/Game/Slider/Image").FillAmount);
        Assert.Equal(["cj_st", "cj_st", "cj_st_hui"], Stars());
        Assert.Equal(("-120", "35"), (Text("Anchor/Game/Score"), Text("Anchor/Money/Text")));
        // Three frames in, the score is still enlarged by the pulse; 0.2 seconds later it must be
        // back at exactly one.
        Assert.True(ScreenRig.Scale(Game, "Anchor/Game/Score").X > 1.1f, "the score does not pulse");

        rig.Ui.Seconds(0.2f);
        Assert.Equal(Vector3.One, ScreenRig.Scale(Game, "Anchor/Game/Score"));
        Assert.Equal(Vector3.One, ScreenRig.Scale(Game, "Anchor/Money/Text"));
    }

    /// <summary>
    /// Of ten rolls, 1 to 5 give the first praise, 6 to 8 the second and 9 or 10 the third, so the
    /// rarer words stand for the higher rolls.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(10, 3)]
    public void A_roll_of_the_praise_dice_picks_good_perfect_or_excellent(int roll, int index) =>
        Assert.Equal(index, GameLogic.PraiseIndex(roll));

    [Fact]
    public void A_second_hit_restarts_the_praise_from_nothing_and_the_end_of_the_song_hides_it()
    {
        rig.Open(Game);
        rig.Tap(Game, "Anchor/Ready/GuideBG");
        string[] praise = ["cj_good", "cj_perfect", "cj_ex"];

        MessageManager.BroadMessage(MessageNames.Hit);
        rig.Ui.Step(3);
        MessageManager.BroadMessage(MessageNames.Hit);
        // Read without stepping a frame: three frames after the first hit the picture had begun to
        // grow, and the second hit must put it back to zero at once.
        Assert.Equal(Vector3.Zero, ScreenRig.Scale(Game, "Anchor/Game/TipImage"));
        UiImage picture = ScreenRig.Get<UiImage>(Game, "Anchor/Game/TipImage/good");
        // The praise is picked by chance, so the test accepts any of the three pictures but
        // requires the element to take the size of the one chosen.
        Assert.Contains(picture.Sprite?.Name, praise);
        Assert.Equal(picture.Sprite!.Size, UiRig.Element(Game, "Anchor/Game/TipImage/good").SizeDelta);

        rig.Ui.Seconds(0.15f);
        Assert.Equal(Vector3.One, ScreenRig.Scale(Game, "Anchor/Game/TipImage"));

        // The praise is hidden at 0.98 already, before the bar is full.
        MessageManager.BroadMessage(MessageNames.Progress, 0.98f);
        Assert.Equal(Vector3.Zero, ScreenRig.Scale(Game, "Anchor/Game/TipImage"));
    }

    /// <summary>
    /// The success dialog grows to full size but the failure picture only to 0.9, and the other one
    /// of the pair must stay at zero.
    /// </summary>
    [Theory]
    [InlineData(true, "Anchor/Game/Dialog", 1f, "Anchor/Game/Fail")]
    [InlineData(false, "Anchor/Game/Fail", 0.9f, "Anchor/Game/Dialog")]
    public void The_end_of_a_run_grows_the_success_dialog_or_the_failure_picture(bool won, string shown, float scale, string hidden)
    {
        rig.Open(Game);
        rig.Tap(Game, "Anchor/Ready/GuideBG");

        // The end sequence may send it on several frames in a row.
        for (int i = 0; i < 3; i++)
        {
            MessageManager.BroadMessage(MessageNames.End, won);
            rig.Ui.Step();
        }
        // Long enough for the growth to finish even though the message was sent three times.
        rig.Ui.Seconds(1.1f);

        Assert.Equal(scale, ScreenRig.Scale(Game, shown).X, 3);
        Assert.Equal(Vector3.Zero, ScreenRig.Scale(Game, hidden));
    }

    [Fact]
    public void After_a_revive_the_ready_view_has_no_dialog_and_no_song_button_and_still_starts()
    {
        rig.Open(Game);
        rig.Tap(Game, "Anchor/Ready/GuideBG");
        // This second opening is the one that follows the death; the revive message then strips
        // the ready view of its dialog and song button.
        rig.Open(Game);
        MessageManager.BroadMessage(MessageNames.Revive);

        Assert.Equal(Vector3.Zero, ScreenRig.Scale(Game, "Anchor/Ready/Dialog"));
        Assert.False(Active("Anchor/Ready/SongBtn"));
        rig.Tap(Game, "Anchor/Ready/SettingBtn");
        Assert.True(ScreenRig.IsOpen(PanelType.SettingPanel));
        // Settings still open from the revived view; they are closed again before the start area
        // is tapped.
        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.SettingPanel_CloseBtn);

        rig.Tap(Game, "Anchor/Ready/GuideBG");
        Assert.Equal(["GameStart", "GameStart"], rig.Run.Calls);
        Assert.True(Active("Anchor/Game"));
    }

    [Fact]
    public void The_opening_after_a_revive_does_not_report_itself_and_the_one_after_does()
    {
        rig.Open(Game);
        // Death, then the revive reopens the screen and only then says so.
        rig.Open(Game);
        MessageManager.BroadMessage(MessageNames.Revive);
        rig.Open(Game);
        rig.Open(Game);

        // The first, second and fourth openings report. The second does because the revive message
        // arrives only after it, and it is the third that the message silences.
        Assert.Equal(3, ScreenRig.Sent("start_enter").Count);
    }

    [Fact]
    public void The_song_button_opens_the_song_list_and_other_values_of_the_group_do_nothing()
    {
        rig.Open(Game);

        // Neither an unlisted number nor the group's own base value may open the song list, so its
        // panel must not even have been created.
        EventCallBack.Instance.OnHandleBtnClick((PanelBtnType)150);
        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.GamePanel);
        Assert.False(UIPanelManager.Instance.IsCreated(PanelType.SongPanel));

        rig.Tap(Game, "Anchor/Ready/SongBtn");
        Assert.True(ScreenRig.IsOpen(PanelType.SongPanel));
        // The song list opens over the ready view, which stays active beneath it, and no run is
        // started.
        Assert.True(Active("Anchor/Ready"));
        Assert.Empty(rig.Run.Calls);
    }
}
