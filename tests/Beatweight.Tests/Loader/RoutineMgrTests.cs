/*
 * Drives the task host frame by frame through LoaderRig and checks which callbacks arrive, how
 * often and when. The constructor builds the rig, starts a content server on the served songs and
 * points the settings at it; a second, faulty server supplies requests that get no answer. Several
 * tests collect their callbacks in the calls list, so an empty list means that nothing reported.
 * The last two tests go on from a finished download to playback, one on the silent backend and one
 * on a real sound device.
 */
using Beatweight.Audio;
using Beatweight.ContentServer;
using Beatweight.Engine;
using Beatweight.Net;
using Beatweight.Tests.Net;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Loader;

/// <summary>The task host's own promises: the time limit's two reports, scene loads, delayed calls, stopped tasks; and the player's file-road load.</summary>
[Collection(SoundDeviceCollection.Name)]
public sealed class RoutineMgrTests : EngineTest, IClassFixture<ServedSongs>, IDisposable
{
    private readonly LoaderRig rig;
    private readonly EmbeddedContentServer server;
    private readonly FaultyServer faulty = new();
    private readonly List<string> calls = [];

    /// <summary>
    /// The server has to run before Use, which reads its address. The served folder is shared by
    /// the class, while rig and server are new for each test.
    /// </summary>
    public RoutineMgrTests(ServedSongs served)
    {
        rig = new LoaderRig();
        server = EmbeddedContentServer.Start(served.Folder, LoaderRig.Key);
        LoaderRig.Use(server);
    }

    /// <summary>
    /// Implements the interface again so that xUnit's call lands here and both servers stop before
    /// the base class cleans up. The plain Dispose() call below is the inherited method, not this
    /// one.
    /// </summary>
    void IDisposable.Dispose()
    {
        server.Dispose();
        faulty.Dispose();
        Dispose();
    }

    [Fact]
    public void A_time_request_with_no_answer_in_30_seconds_reports_nothing_and_then_the_given_up_request()
    {
        // With frames of one second, the 30-second limit is reached in about 30 steps.
        rig.FrameSeconds = 1f;
        var reports = new List<(bool Request, bool Done, string? Error)>();
        rig.Routines.GetServerTime(faulty.Base("stall") + "time", r => reports.Add((r is not null, r?.IsDone ?? false, r?.Error)));
        // 29 frames are 29 seconds, just short of the limit.
        rig.Settle(29);
        Assert.Empty(reports);

        Assert.True(rig.StepUntil(() => reports.Count > 0, 10));
        rig.Settle();

        // The first report passes null for the request, which the lambda records as (false, false,
        // null); the second passes the aborted request itself.
        Assert.Equal([(false, false, null), (true, true, "Request aborted")], reports);
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_at_the_end_of_the_frame_and_then_reports_once()
    {
        GameObject? built = null;
        SceneLoading.Register("Test", () =>
        {
            built = new GameObject("Game");
            built.AddComponent<RoutineMgr>();
        });
        RoutineMgr old = rig.Routines;
        Assert.Equal(0f, old.GetSceneAndMusicProgress(1001));

        RoutineMgr.LoadSceneAsyc("Test", () => calls.Add("init"));
        Assert.Equal(0f, old.GetSceneAndMusicProgress(1001));
        // One step only gets the load going: the operation exists, but the builder has not run and
        // the old scene still stands.
        rig.Step();
        Assert.Null(built);
        Assert.NotNull(old.asyncOperation);
        Assert.Equal(0f, old.GetSceneAndMusicProgress(42));
        rig.Step(3);

        Assert.Equal(["init"], calls);
        Assert.True(old.IsDestroyed);
        Assert.Same(built, Scene.Find("Game"));
        Assert.NotSame(old, RoutineMgr.Instance);
        Assert.Same(built!.GetComponent<RoutineMgr>(), RoutineMgr.Instance);
    }

    [Fact]
    public void Switching_the_host_off_stops_its_tasks_and_none_of_them_calls_back()
    {
        // The builder only leaves a mark, so a scene load that outlived the switch-off would show
        // in calls.
        SceneLoading.Register("Test", () => calls.Add("built"));
        rig.Routines.InvokeCall(0.5f, () => calls.Add("invoked"));
        RoutineMgr.LoadSceneAsyc("Test", () => calls.Add("init"));
        rig.Routines.CheckURL(1003, faulty.Base("stall") + "x", (_, _) => calls.Add("url"), _ => calls.Add("refused"));
        // No frame runs between starting the three tasks and this switch. The 60 frames after it
        // make one second at the default 1/60, twice the delay of the invoked call.
        rig.Routines.Enabled = false;
        rig.Settle(60);

        Assert.Empty(calls);
        Assert.Equal(0, rig.Routines.RunningTaskCount);
    }

    [Fact]
    public void A_delayed_call_waits_its_seconds_of_game_time()
    {
        rig.FrameSeconds = 0.1f;
        rig.Routines.InvokeCall(1f, () => calls.Add("invoked"));
        // Nine frames make 0.9 seconds, too few; two more make 1.1, which leaves room for float
        // rounding around 1.
        rig.Step(9);
        Assert.Empty(calls);
        rig.Step(2);
        Assert.Equal(["invoked"], calls);
    }

    [Fact]
    public void The_players_file_road_load_brings_a_downloadable_song_into_the_cache_and_it_plays()
    {
        var ready = new List<int>();
        NativeAudioMgr.Instance.LoadAAudio(1003, ready.Add);
        Assert.True(rig.StepUntil(() => ready.Count > 0), "the song never became ready");

        Assert.Equal([1003], ready);
        Assert.True(File.Exists(Path.Combine(DataDir, "mp3", "1003.mp3")));
        int handle = NativeAudioMgr.Instance.AAudioHandle;
        rig.Audio.Start(handle);
        rig.Step(30);
        Assert.True(rig.Audio.IsPlaying(handle));
        // 30 frames of 1/60 second are 500 ms of play, with 200 ms allowed either way.
        Assert.InRange(rig.Audio.PositionMs(handle), 300, 700);
    }

    [SkippableFact]
    public void The_players_file_road_load_plays_the_downloaded_song_on_the_sound_device()
    {
        RaylibAudioBackend? device = RaylibAudioBackend.TryOpen(new AudioOptions { MusicVolume = 0.5f });
        Skip.If(device is null, "no sound device opens here");
        // The device must be in use before the load, because the handle started below has to
        // belong to it.
        AudioBackend.Use(device);
        var ready = new List<int>();
        NativeAudioMgr.Instance.LoadAAudio(1003, ready.Add);
        Assert.True(rig.StepUntil(() => ready.Count > 0), "the song never became ready");

        int handle = NativeAudioMgr.Instance.AAudioHandle;
        device.Start(handle);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Playback runs on real time here, not on frame time, hence the large frame limit. The
        // wait also ends after 10 seconds without progress, and the range check below then fails.
        Assert.True(rig.StepUntil(() => device.PositionMs(handle) > 1500 || clock.Elapsed.TotalSeconds > 10, 100_000));
        Assert.True(device.IsPlaying(handle));
        Assert.InRange(device.PositionMs(handle), 1500, 4000);
    }
}
