/*
 * Checks the still view of a course, from its command-line options to the camera's place, together
 * with the frame statistics and the scene's fog and sky colour. The viewer and game-scene tests
 * step a TestGame, because their results appear only once frames have run; the statistics are fed
 * made-up times and need no game. Fog and sky go through SetSceneRender, which writes to the
 * static RenderSettings and to the cameras, either when its first frame runs or when Apply is
 * called directly.
 */
using System.Numerics;
using Beatweight.App;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Gameplay;

/// <summary>Looking at a course without running it, and the scene's sky and fog.</summary>
public sealed class CourseViewTests : EngineTest
{
    /// <summary>
    /// Without "--at" the view stands at 0 s. A negative time or a song that is not a number is
    /// refused with a FormatException rather than replaced by a default.
    /// </summary>
    [Fact]
    public void The_course_viewer_is_asked_for_by_song_and_seconds()
    {
        LaunchOptions options = CommandLine.Parse(["--view-course", "1007", "--at", "12.5", "--frame-stats"]);

        Assert.Equal(1007, options.ViewCourse);
        Assert.Equal(12.5f, options.ViewAt);
        Assert.True(options.FrameStats);
        Assert.Equal(0f, CommandLine.Parse(["--view-course", "1001"]).ViewAt);
        Assert.Throws<FormatException>(() => CommandLine.Parse(["--view-course", "1001", "--at", "-1"]));
        Assert.Throws<FormatException>(() => CommandLine.Parse(["--view-course", "x"]));
    }

    /// <summary>
    /// Song 1004 runs at speed 11.5, so 10 s puts the runner at z 115. The camera trails by 2.5 and
    /// stands 1.8 above RunnerPosition, whose height is -0.4, which gives (0, 1.4, 112.5).
    /// </summary>
    [Fact]
    public void The_viewer_builds_the_course_after_the_first_frame_and_stands_the_camera_where_it_trails_a_runner()
    {
        var game = new TestGame(leaveOut: ["Game/Services"]);
        var viewer = new GameObject("CourseViewer").AddComponent(new CourseViewer { SongId = 1004, At = 10f });

        game.Step(2);

        Assert.NotEmpty(BlockManager.Instance.blocks);
        Assert.Equal(11.5f, BlockManager.Instance.Speed);
        Assert.Equal(new Vector3(0f, 0f, 115f), GameCommons.PlayerTrans.Position);
        Vector3 camera = GameCommons.PlayerCameraTrans.Position;
        Assert.True(Vector3.Distance(new Vector3(0f, 1.4f, 112.5f), camera) < 1e-3f, $"camera at {camera}");
        Assert.Equal(0f, GameCommons.PlayerCameraTrans.EulerAngles.Y, 3);
        Assert.Equal(viewer.RunnerPosition + new Vector3(0f, 1.8f, -2.5f), camera);
    }

    /// <summary>
    /// Of the 130 frames added, 100 are reported. Frames 50 and 100 take 40 ms and are two in that
    /// hundred, enough to lift p99 to 40.0 while the median stays at 16.7.
    /// </summary>
    [Fact]
    public void Frame_statistics_report_the_rate_and_the_slow_frames()
    {
        var stats = new FrameIntervals();
        for (int frame = 1; frame <= 130; frame++)
            stats.Add(frame, frame % 50 == 0 ? 0.040 : 1.0 / 60.0);

        string report = stats.Report();

        Assert.StartsWith("100 frames, ", report, StringComparison.Ordinal);
        Assert.Contains("p50 16.7 ms", report, StringComparison.Ordinal);
        Assert.Contains("p99 40.0 ms", report, StringComparison.Ordinal);
        Assert.Equal("no frames measured", new FrameIntervals().Report());
    }

    [Fact]
    public void The_frame_split_reports_logic_draw_present_and_io_apart_and_names_slow_frames_in_the_trace()
    {
        var trace = new StringWriter();
        // The trace has to be open while frames are added and while the report is made, since both
        // the slow-frame lines and the summary are looked for in it.
        Trace.Open(trace);
        var stats = new FrameIntervals();
        for (int frame = 1; frame <= 130; frame++)
        {
            // Every 50th frame carries 20 ms of logic, 15 of them blocked on the disk.
            bool slow = frame % 50 == 0;
            stats.AddSplit(frame, new FrameSplit(slow ? 0.020 : 0.002, 0.004, 0.010, slow ? 0.015 : 0));
        }

        string report = stats.SplitReport();
        Trace.Close();

        // Each part is measured against 16 ms by itself: logic passes it twice with 20 ms, while
        // the 15 ms of blocked I/O stay under it and count 0.
        Assert.Equal("logic p50 2.0 p99 20.0 worst 20.0 ms (2 over 16 ms); draw p50 4.0 p99 4.0 worst 4.0 ms (0 over 16 ms); "
            + "present p50 10.0 p99 10.0 worst 10.0 ms (0 over 16 ms); blocked on I/O p50 0.0 p99 15.0 worst 15.0 ms (0 over 16 ms)", report);
        string[] lines = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Count(l => l.Contains("\"slowFrame\"", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("\"frameSplit\"", StringComparison.Ordinal) && l.Contains("\"logicOver16\":2", StringComparison.Ordinal));
        Assert.Equal("no frame split measured", new FrameIntervals().SplitReport());
    }

    /// <summary>
    /// In the first row fog is off, so its mode is never compared; the test returns once the switch
    /// is checked.
    /// </summary>
    [Theory]
    [InlineData(false, SceneFogMode.Exponential, false, FogMode.Linear)]
    [InlineData(true, SceneFogMode.Linear, true, FogMode.Linear)]
    [InlineData(true, SceneFogMode.Exponential, true, FogMode.Exponential)]
    [InlineData(true, SceneFogMode.ExponentialSquared, true, FogMode.ExponentialSquared)]
    public void The_scene_fog_follows_its_settings_when_the_scene_starts(bool isFog, SceneFogMode sceneMode, bool fog, FogMode mode)
    {
        // Starts from the opposite of the expected value, so a component that did nothing would
        // fail.
        RenderSettings.Fog = !fog;
        new GameObject("SceneRender").AddComponent(new SetSceneRender
        {
            isFog = isFog,
            sceneFogMode = sceneMode,
            fogColor = new Rgba(1, 2, 3),
            linearSrart = 30f,
            linearEnd = 110f,
            exponential_Density = 0.05f,
            exponentialSquared_Density = 0.03f,
        });
        // Adding the component must not change anything yet; the settings take effect when the
        // first frame runs.
        Assert.Equal(!fog, RenderSettings.Fog);

        new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f)).Run(1);

        Assert.Equal(fog, RenderSettings.Fog);
        if (!fog)
            return;
        Assert.Equal(new Rgba(1, 2, 3), RenderSettings.FogColor);
        Assert.Equal(mode, RenderSettings.FogMode);
        // Linear fog is described by a start and an end distance, the other modes by one density
        // each. The two densities differ, so picking the wrong one shows.
        if (mode == FogMode.Linear)
            Assert.Equal((30f, 110f), (RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        else
            Assert.Equal(mode == FogMode.Exponential ? 0.05f : 0.03f, RenderSettings.FogDensity);
    }

    /// <summary>
    /// Apply is called directly, without running a frame. The second camera clears depth only and
    /// must keep the black it was given, while the first takes the sky colour.
    /// </summary>
    [Fact]
    public void The_sky_colours_the_cameras_that_clear_to_a_colour()
    {
        Camera run = new GameObject("Run").AddComponent<Camera>();
        Camera ui = new GameObject("Ui").AddComponent<Camera>();
        ui.Clear = CameraClear.DepthOnly;
        ui.Background = Rgba.Black;
        var settings = new GameObject("SceneRender").AddComponent(new SetSceneRender { skyMaterial = new Rgba(128, 206, 255) });

        settings.Apply();

        Assert.Equal(new Rgba(128, 206, 255), run.Background);
        Assert.Equal(Rgba.Black, ui.Background);
        Assert.False(RenderSettings.Fog);
    }

    /// <summary>
    /// The fog colour must equal the background of the camera that follows the player, so the far
    /// course fades into the sky instead of ending at a visible edge.
    /// </summary>
    [Fact]
    public void The_game_scene_ends_the_view_with_fog_in_the_sky_colour()
    {
        var game = new TestGame(leaveOut: ["Game/Services"]);
        game.Step(1);

        Assert.True(RenderSettings.Fog);
        Assert.Equal(FogMode.Linear, RenderSettings.FogMode);
        Assert.InRange(RenderSettings.FogEndDistance, 80f, 120f);
        Assert.Equal(GameCommons.PlayerCameraTrans.GameObject.GetComponent<Camera>()!.Background, RenderSettings.FogColor);
    }
}
