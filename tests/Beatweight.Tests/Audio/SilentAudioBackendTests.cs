/*
 * Steps the headless host frame by frame and checks the silent music backend against the engine's
 * clock. The music tests build a host with NewHost, take AudioBackend.Current, load a file and
 * step once so that the handle becomes ready; only then do they start, pause or run on. Positions
 * are checked by counting frames, as each is a fixed 20 ms. The later tests leave the stepping
 * out: they cover effects played through an AudioSource, the reading of AudioOptions from
 * settings, and the backend that a silent setting opens.
 */
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Audio;

/// <summary>
/// The headless host plays music on the silent backend: handles at once, readiness on the next
/// frame, a position that follows the engine's clock to the file's own end.
/// </summary>
public sealed class SilentAudioBackendTests : EngineTest
{
    /// <summary>
    /// Seconds per frame, 0.02, so the frame counts below turn into song time at 20 ms each: 50
    /// frames are 1000 ms.
    /// </summary>
    private const float Step = 1f / 50f;

    private static string Song1001 => Path.Combine(RepoPaths.Assets, "StreamingAssets", "mp3", "1001.mp3");

    private static string ClickTrack => Path.Combine(RepoPaths.Root, "tests", "Beatweight.Tests", "Audio", "Fixtures", "clicks.mp3");

    private static HeadlessHost NewHost() => new(new EngineLoop(), new FixedStepScript(Step, null));

    [Fact]
    public void A_load_gives_a_handle_at_once_and_reports_ready_on_a_frame()
    {
        HeadlessHost host = NewHost();
        AudioBackend audio = AudioBackend.Current;
        var reports = new List<(int Handle, int Frame)>();

        int first = audio.LoadMusic(Song1001, h => reports.Add((h, Time.FrameCount)));
        int second = audio.LoadMusic(ClickTrack, h => reports.Add((h, Time.FrameCount)));
        Assert.NotEqual(first, second);
        Assert.False(audio.IsReady(first));
        Assert.Empty(reports);
        // Nothing has been reported up to here; this one frame makes both streams ready and runs
        // their callbacks.
        host.Step();

        // The pairs are compared in order, so the callbacks must run in load order, and both
        // within frame 1.
        Assert.Equal([(first, 1), (second, 1)], reports);
        // The last argument counts decimal places, so the length must agree to about a thousandth
        // of a millisecond.
        Assert.Equal(3000, audio.DurationMs(second), 3);
        Assert.Equal(Mp3Info.Read(Song1001)!.DurationMs, audio.DurationMs(first), 3);
    }

    [Fact]
    public void The_position_follows_the_engine_clock_and_stays_while_paused()
    {
        HeadlessHost host = NewHost();
        AudioBackend audio = AudioBackend.Current;
        int song = audio.LoadMusic(Song1001, null);
        host.Step();
        audio.Start(song);
        host.Run(50);
        Assert.Equal(1000, audio.PositionMs(song), 1);

        audio.Pause(song);
        // These 100 frames are 2000 ms; a pause that let the clock through would read 3000 instead
        // of 1000.
        host.Run(100);
        Assert.Equal(1000, audio.PositionMs(song), 1);
        Assert.False(audio.IsPlaying(song));

        audio.Start(song);
        // 25 frames add 500 ms to the 1000 held by the pause; a start that rewound would read 500.
        host.Run(25);
        Assert.Equal(1500, audio.PositionMs(song), 1);
    }

    [Fact]
    public void A_song_ends_at_its_length_and_starts_again_from_zero()
    {
        HeadlessHost host = NewHost();
        AudioBackend audio = AudioBackend.Current;
        int clicks = audio.LoadMusic(ClickTrack, null);
        host.Step();
        audio.Start(clicks);
        // 160 frames are 3200 ms, past the track's 3000, so the position has to stop at the length
        // and not follow the clock further.
        host.Run(160);

        Assert.False(audio.IsPlaying(clicks));
        Assert.Equal(3000, audio.PositionMs(clicks), 3);

        audio.Start(clicks);
        // 10 frames give 200 ms only if the second start goes back to 0 once the end has been
        // reached.
        host.Run(10);
        Assert.Equal(200, audio.PositionMs(clicks), 1);
    }

    [Fact]
    public void A_stream_released_before_it_is_ready_never_reports()
    {
        HeadlessHost host = NewHost();
        AudioBackend audio = AudioBackend.Current;
        bool reported = false;
        int song = audio.LoadMusic(Song1001, _ => reported = true);
        // The release comes before any frame has run, while the ready report is still pending, so
        // it has to cancel that report as well.
        audio.Release(song);
        host.Run(3);

        Assert.False(reported);
        Assert.False(audio.IsReady(song));
        Assert.Equal(0, audio.PositionMs(song));
        // Unknown handles are no fault.
        audio.Start(song);
        audio.Pause(12345);
    }

    [Fact]
    public void A_file_that_is_not_music_logs_an_error_and_never_reports()
    {
        HeadlessHost host = NewHost();
        string notMusic = Path.Combine(DataDir, "song.mp3");
        // The name ends in .mp3 but the content is HTML, so the load has to judge the file by what
        // is in it.
        File.WriteAllText(notMusic, "<html>not found</html>");
        bool reported = false;
        AudioBackend.Current.LoadMusic(notMusic, _ => reported = true);
        host.Run(3);

        Assert.False(reported);
        Assert.Contains(Errors, e => e.Contains(notMusic, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1")]
    [InlineData("6")]
    [InlineData("glass")]
    public void Our_effects_load_by_asset_path_and_play_on_a_source(string name)
    {
        // The host is not kept because no frame is needed: both plays are counted at once.
        NewHost();
        AudioClip clip = AudioClip.Load("Audio/" + name)!;
        AudioSource source = new GameObject("Audio").AddComponent<AudioSource>();
        source.PlayOneShot(clip);
        source.PlayOneShot(clip);

        Assert.InRange(clip.Length, 0.05f, 1.5f);
        // A repeated clip counts again, and the last clip is known by its bare name, without the
        // "Audio/" folder.
        Assert.Equal(2, ((SilentAudioBackend)AudioBackend.Current).ClipsPlayed);
        Assert.Equal(name, ((SilentAudioBackend)AudioBackend.Current).LastClip);
    }

    [Fact]
    public void A_missing_effect_is_no_clip()
    {
        NewHost();
        Assert.Null(AudioClip.Load("Audio/7"));
        // A clip outside the packaged content is not reached, though the file exists.
        Assert.Null(AudioClip.Load("../tests/Beatweight.Tests/Audio/Fixtures/clicks"));
    }

    /// <summary>
    /// The rows cover, in turn, missing values, valid ones, ones out of range and ones that cannot
    /// be used. Out of range is clamped (volume 2 gives 1, -1 gives 0, latency -5 gives 0), while
    /// unusable text falls back to the default. "NaN" belongs to the last kind even though .NET can
    /// parse it as a float.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, "auto", 1f, 1f, 5.0)]
    [InlineData("silent", "0.5", "0.25", "45", "silent", 0.5f, 0.25f, 45.0)]
    [InlineData("auto", "2", "-1", "-5", "auto", 1f, 0f, 0.0)]
    [InlineData("", "loud", "NaN", "soon", "auto", 1f, 1f, 5.0)]
    public void Sound_settings_are_read_with_their_defaults(string? device, string? music, string? effects, string? latency, string wantDevice, float wantMusic, float wantEffects, double wantLatency)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Audio:Device"] = device,
            ["Audio:MusicVolume"] = music,
            ["Audio:EffectsVolume"] = effects,
            ["Audio:OutputLatencyMs"] = latency,
        };
        AudioOptions options = AudioOptions.From(key => settings.GetValueOrDefault(key));

        Assert.Equal(wantDevice, options.Device);
        Assert.Equal(wantMusic, options.MusicVolume);
        Assert.Equal(wantEffects, options.EffectsVolume);
        Assert.Equal(wantLatency, options.OutputLatencyMs);
    }

    [Fact]
    public void Silent_settings_never_open_the_device()
    {
        using AudioBackend backend = AudioBackend.Open(new AudioOptions { Device = "Silent" });
        // The device is spelt "Silent" here and "silent" in the settings rows, so the choice must
        // not depend on case.
        Assert.IsType<SilentAudioBackend>(backend);
    }
}
