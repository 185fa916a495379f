using Beatweight.Core;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.Run;

public sealed class RunDeathTests : EngineTest
{
    private static string Rows(string code, float from, int count, float x = 0f) =>
        string.Join("; ", Enumerable.Range(0, count).Select(i => $"{from + (i * 0.5f)} {code} {x}"));

    public static TheoryData<string, string, DieState, int, string> Deaths => new()
    {
        // Eleven burgers from -8: 102, one past the heaviest.
        { "too fat on food", Rows("c1", 2f, 11) + "; 12 c3 0", DieState.Fat, 102, "Too heavy" },
        // Eight salads: -88, past the thinnest.
        { "too thin on salad", Rows("c2", 2f, 8) + "; 12 c3 0", DieState.Thin, -88, "Too thin" },
        // Three salads leave her at -38, too thin to knock the wall down.
        { "a wall below -28", Rows("c2", 2f, 3) + "; 4.5 c4 0; 12 c3 0", DieState.Thin, -38, "Too thin to break the wall" },
        // Seven burgers on a glass floor: 52 cracks it, 62 breaks it.
        { "glass at 57 or more", "1.5 d7 0; " + Rows("c1", 2f, 7) + "; 8 d8 0; 12 c3 0", DieState.Fat, 62, "Too heavy for the glass" },
        // An empty road whose plank lies one unit to the right of her.
        { "a gap", "2 d3 1; 4 d4 1; 12 c3 0", DieState.Failure, -8, "No floor" },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void Each_cause_of_death_stops_the_run_pauses_the_music_and_opens_the_revive_screen_saying_why(string what, string map, DieState cause, int weight, string why)
    {
        _ = what;
        using var rig = new RunRig(DataDir, (1001, 9f, map, 0));
        rig.Start();
        rig.RunUntil(() => RunRig.State == GameState.GameDie, 900);

        Assert.Equal(cause, RunRig.Run.DieState);
        Assert.Equal(weight, RunRig.Run.playerWeight);
        Assert.True(RunRig.Run.IsDied);
        Assert.True(RunRig.Music.IsPaused);
        rig.Step(2);
        Assert.True(RunRig.Shows(PanelType.DiedPanel));
        Assert.Equal(why, RunRig.Text(PanelType.DiedPanel, "Anchor/Why"));
        Assert.Equal(cause.ToString(), Assert.Single(rig.TraceEvents("die")).GetProperty("cause").GetString());
        // Standing still while dead: nothing moves her on.
        float z = RunRig.Run.playerParentTrans.Position.Z;
        rig.Step(30);
        Assert.Equal(z, RunRig.Run.playerParentTrans.Position.Z);
    }

    [Fact]
    public void A_wall_met_at_weight_minus_28_collapses_and_the_run_goes_on()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, Rows("c2", 2f, 2) + "; 4.5 c4 0; 6 c3 0", 0));
        rig.Start();
        rig.RunUntil(() => RunRig.State == GameState.GameEnd, 900);
        Assert.Equal(DieState.None, RunRig.Run.DieState);
        Assert.Contains(rig.TraceEvents("meet"), e => e.GetProperty("kind").GetString() == "Wall" && e.GetProperty("did").GetString() == "collapsed");
    }

    [Fact]
    public void Two_deaths_in_one_frame_open_one_revive_screen_and_its_countdown_retries_once()
    {
        // Ten burgers to 92, then two side by side: 102 and 112 in the same frame.
        using var rig = new RunRig(DataDir, (1001, 9f, Rows("c1", 2f, 10) + "; 8 c1 -0.5; 8 c1 0.5; 12 c3 0", 0));
        rig.Start();
        rig.RunUntil(() => RunRig.State == GameState.GameDie, 900);
        Assert.Equal(112, RunRig.Run.playerWeight);
        Assert.Equal(2, rig.TraceEvents("die").Count);
        rig.Seconds(DiedLogic.CountSeconds + 0.5f);
        Assert.Single(rig.TraceEvents("panel"), e => e.GetProperty("panel").GetString() == "DiedPanel" && e.GetProperty("action").GetString() == "open");
        Assert.Equal(1, Beatweight.Data.UserDataCtrl.Instance.RetryCount);
    }
}
