/*
 * Checks the screen shown when the runner dies: the picture of the cause, the five-second
 * countdown, and the ways out by retry or by a revive earned with a video. The tests open the
 * panel on the rig, step frames or tap buttons, then read the digit, the circle's rotation, the
 * recorded run calls and the reported events. A countdown that runs out and a press of retry both
 * ready the song again and raise the same stored count, which decides when an interstitial is
 * asked for.
 */
using System.Numerics;
using Beatweight.Core;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

public sealed class DiedScreenTests : EngineTest
{
    private const PanelType Died = PanelType.DiedPanel;
    private readonly ScreenRig rig;

    public DiedScreenTests() => rig = new ScreenRig();

    private static string? Digit => ScreenRig.Get<UiImage>(Died, "Anchor/Num").Sprite?.Name;

    private static Quaternion Circle => UiRig.Element(Died, "Anchor/Circle").Transform.LocalRotation;

    /// <summary>
    /// The angle between two rotations is twice the arc cosine of their dot product. The absolute
    /// value is needed because q and -q are the same rotation, and the cap at 1 keeps rounding from
    /// making the arc cosine NaN. For a 20-degree turn the dot is cos 10° = 0.985, which gives 20
    /// again.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * (180f / MathF.PI);

    /// <summary>
    /// Counts only requests placed on the game page, so interstitials asked for elsewhere do not
    /// disturb the totals.
    /// </summary>
    private static int Interstitials => ScreenRig.Sent("ad_inter_shouldshow").Count(e => e.Params["placement"] == "gamepage");

    /// <summary>
    /// Failure and None share one picture, so a death without a particular cause still shows
    /// something.
    /// </summary>
    [Theory]
    [InlineData(DieState.Fat, "fat")]
    [InlineData(DieState.Thin, "thin")]
    [InlineData(DieState.Failure, "js_sb")]
    [InlineData(DieState.None, "js_sb")]
    public void The_opening_shows_how_the_runner_died_at_once_and_reports_it(DieState cause, string sprite)
    {
        rig.Run.Die(cause);
        UIPanelManager.Instance.OpenPanel(Died);

        UiImage picture = ScreenRig.Get<UiImage>(Died, "Anchor/Failure");
        Assert.Equal(sprite, picture.Sprite?.Name);
        Assert.Equal(picture.Sprite!.Size, UiRig.Element(Died, "Anchor/Failure").SizeDelta);
        Assert.Equal("Pocket Full of Candy", Assert.Single(ScreenRig.Sent("revival_enter")).Params["songname"]);
        rig.Ui.RunUntil(() => rig.Ads.IsShowing);
    }

    [Fact]
    public void The_countdown_shows_5_to_1_then_0_and_readies_the_song_again_without_a_retry_report()
    {
        rig.Open(Died);
        var seen = new List<string?>();
        // The limit is 305 frames, five seconds at 60 a second and a few to spare. A digit is
        // noted only when it changes, and before each step, so "js_0" is missing from the list:
        // the panel closes on the frame that sets it.
        for (int frame = 0; frame < 5 * 60 + 5 && ScreenRig.IsOpen(Died); frame++)
        {
            if (seen.Count == 0 || seen[^1] != Digit)
                seen.Add(Digit);
            rig.Ui.Step();
        }

        Assert.Equal(["js_5", "js_4", "js_3", "js_2", "js_1"], seen);
        Assert.Equal("js_0", Digit);
        Assert.False(ScreenRig.IsOpen(Died));
        Assert.Equal(["GameReady 1001"], rig.Run.Calls);
        Assert.Empty(ScreenRig.Sent("revival_retry"));
        // The automatic retry is counted in the save although no retry event is sent.
        Assert.Equal(1, ScreenRig.Save.RetryCount);
    }

    /// <summary>
    /// Whole seconds are cut off, not rounded: 0.99 gives 5 - 0 = 5, and 4.95 gives 5 - 4 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(0.99f, 5)]
    [InlineData(1f, 4)]
    [InlineData(4.95f, 1)]
    [InlineData(5f, 0)]
    public void The_digit_is_five_less_the_whole_seconds_gone(float seconds, int digit) =>
        Assert.Equal(digit, new DiedLogic().DigitAt(seconds));

    [Fact]
    public void The_circle_turns_two_degrees_a_frame_while_counting_and_stops_on_a_press()
    {
        rig.Open(Died);
        Quaternion before = Circle;
        rig.Ui.Step(10);
        // Ten frames at two degrees each make 20, compared to one decimal.
        Assert.Equal(20f, Degrees(before, Circle), 1);

        rig.Tap(Died, "Anchor/RecoverBtn");
        Quaternion stopped = Circle;
        string? digit = Digit;
        // More than a second passes, so a countdown still running would have changed the digit.
        rig.Ui.Seconds(1.5f);

        Assert.Equal(0f, Degrees(stopped, Circle), 3);
        Assert.Equal(digit, Digit);
    }

    [Fact]
    public void Every_second_retry_asks_for_an_interstitial_and_the_count_outlives_the_game()
    {
        rig.Open(Died);
        rig.Tap(Died, "Anchor/RetryBtn");
        // The pair is the stored retries and the interstitials asked for: the first retry asks for
        // none, the second for one.
        Assert.Equal((1, 0), (ScreenRig.Save.RetryCount, Interstitials));
        Assert.False(ScreenRig.IsOpen(Died));
        Assert.Equal("Pocket Full of Candy", Assert.Single(ScreenRig.Sent("revival_retry")).Params["songname"]);

        rig.Open(Died);
        rig.Tap(Died, "Anchor/RetryBtn");
        Assert.Equal((2, 1), (ScreenRig.Save.RetryCount, Interstitials));

        // A countdown that runs out counts as well: the fourth retry asks again.
        rig.Open(Died);
        // This outlasts the five-second countdown and makes the third retry; the tap below is the
        // fourth.
        rig.Ui.Seconds(5.2f);
        rig.Open(Died);
        rig.Tap(Died, "Anchor/RetryBtn");
        Assert.Equal((4, 2), (ScreenRig.Save.RetryCount, Interstitials));
        Assert.Equal(["GameReady 1001", "GameReady 1001", "GameReady 1001", "GameReady 1001"], rig.Run.Calls);

        // After the reset the save is built again from the same data folder, so a count of 4 must
        // have come from storage.
        World.Reset();
        Storage.Configure(DataDir, RepoPaths.Assets);
        Assert.Equal(4, UserDataCtrl.Instance.RetryCount);
    }

    [Fact]
    public void A_revive_plays_the_video_and_its_reward_revives_the_run()
    {
        rig.WaitForVideo();
        rig.Open(Died);

        rig.Tap(Died, "Anchor/RecoverBtn");
        Assert.True(rig.Ads.IsShowingFullscreen);
        Assert.Single(ScreenRig.Sent("revival_tap"));
        ScreenEvent click = Assert.Single(ScreenRig.Sent("ad_reward_click"));
        Assert.Equal(("revive", "gamepage"), (click.Params["reward_type"], click.Params["placement"]));
        // The press alone does not close the screen; it stays open behind the video until the
        // reward comes.
        Assert.True(ScreenRig.IsOpen(Died));

        rig.Ui.RunUntil(() => !ScreenRig.IsOpen(Died), 200);
        Assert.Equal("Pocket Full of Candy", Assert.Single(ScreenRig.Sent("revival_success")).Params["songname"]);
        Assert.Equal(GameState.GameRevive, GameCtrl.Instance.curState);
        Assert.Equal(["GameRevive"], rig.Run.Calls);
        // The countdown stopped with the press: nothing readies the song behind the revive.
        rig.Ui.Seconds(5f);
        Assert.Equal(["GameRevive"], rig.Run.Calls);
        Assert.Equal(0, ScreenRig.Save.RetryCount);
    }

    [Fact]
    public void With_no_video_ready_revive_stops_the_countdown_and_retry_still_works()
    {
        // No video is waited for here, so the revive press finds none ready and logs an error.
        UIPanelManager.Instance.OpenPanel(Died);
        EventCallBack.Instance.OnHandleBtnClick(PanelBtnType.DiePanel_ReviveBtn);

        Assert.Contains("the reward is not ready", Errors);
        Assert.Single(ScreenRig.Sent("revival_tap"));
        // Longer than the whole countdown, so the screen would have closed by now had the press
        // not stopped it.
        rig.Ui.Seconds(5.5f);
        Assert.True(ScreenRig.IsOpen(Died));
        Assert.Empty(rig.Run.Calls);

        rig.Tap(Died, "Anchor/RetryBtn");
        Assert.False(ScreenRig.IsOpen(Died));
        Assert.Equal(["GameReady 1001"], rig.Run.Calls);
    }
}
