using System.Diagnostics;
using System.Numerics;
using System.Threading;
using Beatweight.ContentServer;
using Beatweight.Engine;
using Beatweight.Tests.Run;
using Beatweight.Tests.Support;
using Beatweight.Tests.UI;
using Beatweight.UI;

namespace Beatweight.Tests.Net;

/// <summary>
/// The whole game against a server that answers a song with anything but the song: the player
/// always gets the reason with RETRY and BACK, by pointer, keys and pad, and a retry against a
/// good server plays the song.
/// </summary>
public sealed class DownloadFailureGameTests : EngineTest, IDisposable
{
    private const string Key = "mnbvcxzlkjhgfdsapoiuytrewqmnbvc";
    private const int Song = 1003;

    private readonly EmbeddedContentServer good = EmbeddedContentServer.Start(Path.Combine(RepoPaths.Assets, "server"), Key);
    private readonly HostileServer hostile = HostileServer.ForServedSong(Song, 1004);

    void IDisposable.Dispose()
    {
        good.Dispose();
        hostile.Dispose();
        Dispose();
    }

    private string CachedSong => Path.Combine(DataDir, "mp3", Song + ".mp3");

    private Dictionary<string, string?> Settings(string baseUrl) => new()
    {
        ["Cdn:BaseUrl"] = baseUrl,
        ["Cdn:SignKey"] = Key,
        ["TimeService:Host"] = good.BaseAddress.ToString(),
        ["Download:TimeoutSeconds"] = "1.5",
    };

    private static TipPanel Tip => (TipPanel)UIPanelManager.Instance.LogicOf(PanelType.TipPanel)!.uiPanel!;

    // Transfers run in real time while the frames run as fast as they can: wait by the clock.
    private static void RunUntilReal(RunRig rig, Func<bool> condition, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "the condition did not hold within " + seconds + " s");
            SpinWait.SpinUntil(() => MainThread.HasPending, 5);
            rig.Step();
        }
    }

    private RunRig FailedDownload(string fault)
    {
        var rig = new RunRig(DataDir, Settings(hostile.Base(fault)));
        rig.RunUntil(() => RunRig.StartAreaShows, 600);
        RunRig.Run.GameReady(Song);
        RunUntilReal(rig, () => Tip.ShowsFailure);
        return rig;
    }

    public static TheoryData<string, string> FaultsAndRetries()
    {
        string[] ways = ["pointer", "Enter", "pad"];
        var cases = new TheoryData<string, string>();
        for (int i = 0; i < HostileServer.Faults.Length; i++)
            cases.Add(HostileServer.Faults[i], ways[i % ways.Length]);
        return cases;
    }

    [Theory]
    [MemberData(nameof(FaultsAndRetries))]
    public void Every_failed_download_offers_retry_and_back_and_a_retry_against_a_good_server_plays(string fault, string way)
    {
        using RunRig rig = FailedDownload(fault);

        Assert.Equal(TipPanel.FailedText, RunRig.Text(PanelType.TipPanel, "Anchor/BGImage/Text"));
        Assert.NotEmpty(RunRig.Text(PanelType.TipPanel, "Anchor/Failure/Reason"));
        Assert.Same(UiRig.Element(PanelType.TipPanel, "Anchor/Failure/RetryBtn").GameObject.GetComponent<UiButton>(), UiFocus.Current);
        Assert.False(File.Exists(CachedSong));

        RunRig.Use(Settings(good.BaseAddress.ToString()));
        switch (way)
        {
            case "pointer": rig.Tap(PanelType.TipPanel, "Anchor/Failure/RetryBtn"); break;
            case "Enter": rig.TapKey(Beatweight.Engine.Key.Enter); break;
            default: rig.TapKey(Beatweight.Engine.Key.PadA); break;
        }
        RunUntilReal(rig, () => RunRig.StartAreaShows);

        Assert.Equal(Song, RunRig.Run.ToPalyMp3ID);
        Assert.Equal(File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "server", "temp", Song + ".mp3")), File.ReadAllBytes(CachedSong));
        rig.Start();
        rig.Seconds(1f);
        Assert.True(RunRig.Music.getCurrentPosition() > 0, "the song does not play");
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("Esc")]
    [InlineData("pad")]
    public void Back_readies_the_song_that_played_last_and_opens_the_song_list(string way)
    {
        using RunRig rig = FailedDownload("206");

        switch (way)
        {
            case "pointer": rig.Tap(PanelType.TipPanel, "Anchor/Failure/BackBtn"); break;
            case "Esc": rig.TapKey(Beatweight.Engine.Key.Escape); break;
            default: rig.TapKey(Beatweight.Engine.Key.PadB); break;
        }
        rig.Step(5);

        Assert.True(RunRig.Shows(PanelType.SongPanel));
        Assert.Equal(1001, RunRig.Run.ToPalyMp3ID);
        Assert.False(File.Exists(CachedSong));
        Assert.False(Tip.ShowsFailure);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_and_taps_under_the_tip_reach_nothing_below_it_while_it_loads_or_after_it_failed(bool failed)
    {
        var rig = new RunRig(DataDir, Settings(hostile.Base(failed ? "206" : "no-answer")));
        using (rig)
        {
            rig.RunUntil(() => RunRig.StartAreaShows, 600);
            Vector2 startArea = UiRig.Element(PanelType.GamePanel, "Anchor/Ready/GuideBG").CanvasRect.Center;
            RunRig.Run.GameReady(Song);
            if (failed)
                RunUntilReal(rig, () => Tip.ShowsFailure);
            else
                rig.Step(3);

            rig.TapKey(Beatweight.Engine.Key.Space);
            rig.TapAt(startArea);
            rig.TapKey(Beatweight.Engine.Key.Up);
            rig.TapKey(Beatweight.Engine.Key.P);

            Assert.Equal(Beatweight.Core.GameState.GameReady, RunRig.State);
            Assert.True(RunRig.Shows(PanelType.TipPanel));
            Assert.False(RunRig.Shows(PanelType.SongPanel));
            Assert.Equal(failed, Tip.ShowsFailure);
        }
    }

    [Fact]
    public void A_failure_of_a_song_no_longer_wanted_leaves_the_song_now_readied_alone()
    {
        var rig = new RunRig(DataDir, Settings(hostile.Base("no-answer")));
        using (rig)
        {
            rig.RunUntil(() => RunRig.StartAreaShows, 600);
            RunRig.Run.GameReady(Song);
            rig.Step(3);
            RunRig.Run.GameReady(1001);
            RunUntilReal(rig, () => RunRig.StartAreaShows);
            // Past the first song's time limit: its failure comes, and is dropped.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 2.5)
            {
                Thread.Sleep(5);
                rig.Step();
            }

            Assert.True(RunRig.StartAreaShows);
            Assert.False(Tip.ShowsFailure);
        }
    }
}
