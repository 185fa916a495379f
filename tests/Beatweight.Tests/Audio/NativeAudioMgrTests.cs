/*
 * Drives the music player frame by frame on a LoaderRig and checks what it reports, plays and
 * releases. A load puts a stream handle in Music.Dic at once, and the following rig.Step delivers
 * the ready report into the shared list; the tests then ask rig.Audio about that handle. Ready
 * runs this sequence for tests that need a stream ready for playback. Playback calls take no song:
 * they act on the one named through Current, so it must be set before them. Time moves only
 * through rig.Step, which keeps positions and volumes predictable.
 */
using System.Text.Json;
using Beatweight.Audio;
using Beatweight.Engine;
using Beatweight.Net;
using Beatweight.Tests.Loader;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Audio;

/// <summary>
/// The music player over the silent backend on the headless host: songs from the packaged
/// catalogue (1000 and 1001 packaged, 1003 a download), the run's current song named by a stand-in
/// of the run that builds no scene.
/// </summary>
public sealed class NativeAudioMgrTests : EngineTest
{
    private readonly LoaderRig rig;
    /// <summary>
    /// Song numbers in the order their reports arrive; 0 stands for a load that a later one of the
    /// same song replaced.
    /// </summary>
    private readonly List<int> ready = [];

    public NativeAudioMgrTests()
    {
        // Built in the constructor body because field initializers run before the EngineTest
        // constructor, and the body after it.
        rig = new LoaderRig();
    }

    private static NativeAudioMgr Music => NativeAudioMgr.Instance;

    private static int Current
    {
        set => Music.MeantSong = value;
    }

    [Fact]
    public void A_packaged_song_has_its_table_entry_as_soon_as_the_load_returns_and_reports_ready_on_a_later_frame()
    {
        Music.LoadNativeAudio(1001, ready.Add);
        Assert.True(Music.Dic.ContainsKey(1001));
        // The callback must not run inside the load call, even for a packaged song; it waits for
        // the next frame.
        Assert.Empty(ready);
        rig.Step();
        Assert.Equal([1001], ready);
        Assert.True(rig.Audio.IsReady(Music.Dic[1001]));
    }

    [Fact]
    public void A_download_song_already_in_the_cache_loads_from_there_without_the_network()
    {
        // File.Copy does not create folders, so the cache folder has to exist first; creating one
        // that exists does nothing.
        Directory.CreateDirectory(SongCache.CacheFolder);
        File.Copy(Path.Combine(RepoPaths.Assets, "server", "temp", "1003.mp3"), SongCache.CachedSongPath(1003));
        Music.LoadNativeAudio(1003, ready.Add);
        Assert.True(Music.Dic.ContainsKey(1003));
        rig.Step();
        Assert.Equal([1003], ready);
        // A null Existing counts as zero jobs, so the check holds whether or not a request manager
        // was made.
        Assert.Equal(0, WebRequestManager.Existing?.JobCount ?? 0);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_same_song_loaded_twice_before_its_report_answers_0_for_the_first_handle_and_the_song_for_the_second()
    {
        Music.LoadNativeAudio(1001, ready.Add);
        // The second load overwrites this table entry, so the first handle has to be read in
        // between.
        int first = Music.Dic[1001];
        Music.LoadNativeAudio(1001, ready.Add);
        Assert.NotEqual(first, Music.Dic[1001]);
        rig.Step();
        // Both reports arrive in one step, in load order; only the handle still in the table
        // reports its song.
        Assert.Equal([0, 1001], ready);
    }

    [Fact]
    public void Two_songs_loading_at_once_each_report_their_own_song()
    {
        Music.LoadNativeAudio(1000, ready.Add);
        Music.LoadNativeAudio(1001, ready.Add);
        rig.Step();
        Assert.Equal([1000, 1001], ready);
    }

    [Fact]
    public void Play_starts_the_current_song_at_full_volume_and_reads_its_length_and_pause_holds_the_position()
    {
        int handle = Ready(1001);
        Music.Play();
        Assert.True(rig.Audio.IsPlaying(handle));
        Assert.Equal(1f, rig.Audio.VolumeOf(handle));
        // The cast drops the fraction of a millisecond, as ClipLength is whole.
        Assert.Equal((int)rig.Audio.DurationMs(handle), Music.ClipLength);
        Assert.True(Music.ClipLength > 30_000);
        // Sixty steps come to about 1000 ms, some 16.7 ms each, so the range allows three frames
        // either way.
        rig.Step(60);
        int at = Music.getCurrentPosition();
        Assert.InRange(at, 950, 1050);
        Music.Pause();
        // Had the pause not held, these steps would move the position on to about 2000.
        rig.Step(60);
        Assert.Equal(at, Music.getCurrentPosition());
        Assert.True(Music.IsPaused);
    }

    [Fact]
    public void The_fade_takes_a_second_leaves_the_song_playing_silent_and_Play_during_it_restores_full_volume()
    {
        int handle = Ready(1001);
        Music.Play();
        Music.SlowStop();
        // Half of the one-second fade: 30 of 60 frames leaves the volume near 1 - 0.5 = 0.5.
        rig.Step(30);
        Assert.InRange(rig.Audio.VolumeOf(handle), 0.45f, 0.55f);
        Music.Play();
        Assert.Equal(1f, rig.Audio.VolumeOf(handle));
        Assert.False(Music._SlowStop);

        // The run's end sets the flag itself.
        Music._SlowStop = true;
        // One step more than the 60 that make a second, so the fade is surely past its end.
        rig.Step(61);
        Assert.Equal(0f, rig.Audio.VolumeOf(handle));
        Assert.False(Music._SlowStop);
        Assert.True(rig.Audio.IsPlaying(handle));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void ContinueAudio_with_any_argument_is_Play(int times)
    {
        int handle = Ready(1001);
        Music.Play();
        rig.Step(30);
        Music.Pause();
        int at = Music.getCurrentPosition();
        // A fade requested on top of the pause gives ContinueAudio both to undo: the song must
        // play, at full volume, with the flag cleared.
        Music.SlowStop();
        Music.ContinueAudio(times);
        Assert.True(rig.Audio.IsPlaying(handle));
        Assert.Equal(1f, rig.Audio.VolumeOf(handle));
        Assert.False(Music._SlowStop);
        // No step runs after the resume, so the position must equal the paused one exactly.
        Assert.Equal(at, Music.getCurrentPosition());
    }

    [Fact]
    public void AudioEnd_releases_once_until_the_next_ready_report()
    {
        int first = Ready(1001);
        Music.Play();
        Music.AudioEnd();
        Assert.False(rig.Audio.IsReady(first));
        // The flag says that the release has been done; it stays true until a ready report clears
        // it, and AudioEnd releases nothing meanwhile.
        Assert.True(Music.Destory);

        // A reload not yet ready: a second end must leave the new stream alone.
        Music.LoadNativeAudio(1001, ready.Add);
        int second = Music.Dic[1001];
        // The second stream has not reported yet, so the flag from the first end still stands and
        // this call must change nothing.
        Music.AudioEnd();
        rig.Step();
        Assert.True(rig.Audio.IsReady(second));
        Assert.False(Music.Destory);
        Music.AudioEnd();
        Assert.False(rig.Audio.IsReady(second));
    }

    [Fact]
    public void Each_new_load_releases_the_streams_before_it_and_one_still_preparing_after_its_report()
    {
        int first = Ready(1001);
        Music.Play();
        int second = Ready(1001);
        Assert.False(rig.Audio.IsReady(first));
        Assert.False(rig.Audio.IsPlaying(first));

        // Two loads in one frame: the earlier still reports (as song 0), then goes.
        Music.LoadNativeAudio(1000, ready.Add);
        int third = Music.Dic[1000];
        // The release does not depend on the song number: loading 1000 has let go of a ready
        // stream of 1001.
        Assert.False(rig.Audio.IsReady(second));
        Music.LoadNativeAudio(1000, ready.Add);
        int fourth = Music.Dic[1000];
        rig.Step();
        // Only the last two entries count here, as the two Ready calls above left their own
        // reports in the list.
        Assert.Equal([0, 1000], ready[^2..]);
        Assert.False(rig.Audio.IsReady(third));
        Assert.True(rig.Audio.IsReady(fourth));
    }

    [Fact]
    public void Playback_before_the_current_song_has_a_stream_does_nothing()
    {
        // Names a current song without loading it, so the playback calls find no handle for it.
        Current = 1003;
        Music.Play();
        Music.Pause();
        Music.SlowStop();
        // Gives the requested fade frames to run in, where a missing stream could still cause an
        // error.
        rig.Step(5);
        Music.AudioEnd();
        Assert.Equal(0, Music.getCurrentPosition());
        Assert.Equal(0, Music.ClipLength);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_file_load_makes_its_handle_the_current_song_and_plays_from_the_next_frame()
    {
        // This overload takes a path and no song number, so the handle itself serves as the number
        // and the table maps it to itself.
        Music.LoadNativeAudio("mp3/1001.mp3");
        int handle = Music.SongID;
        Assert.Equal(handle, Music.MeantSong);
        Assert.Equal(handle, Music.Dic[handle]);
        rig.Step();
        Music.Play();
        Assert.True(rig.Audio.IsPlaying(handle));
    }

    [Fact]
    public void The_trace_tells_load_ready_play_pause_fade_and_end_with_the_position()
    {
        var trace = new StringWriter();
        // Opened before the load so that its event is caught, and closed before the text is read.
        Trace.Open(trace);
        Ready(1001);
        Music.Play();
        rig.Step(30);
        Music.Pause();
        Music.Play();
        Music.SlowStop();
        rig.Step(2);
        Music.AudioEnd();
        Trace.Close();

        // The trace holds one JSON object per line; events of other kinds are dropped so that the
        // indexes below count music events alone.
        List<JsonElement> events = [.. trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "music")];
        Assert.Equal(["load", "ready", "play", "pause", "play", "fade", "end"], events.Select(e => e.GetProperty("phase").GetString()));
        Assert.Equal("packaged", events[0].GetProperty("from").GetString());
        Assert.All(events, e => Assert.Equal(1001, e.GetProperty("song").GetInt32()));
        // Index 3 is the pause, reached after 30 steps of about 16.7 ms, hence near 500 ms.
        Assert.InRange(events[3].GetProperty("position").GetInt32(), 450, 550);
    }

    /// <summary>
    /// Makes the song current, loads it and steps one frame, then returns its handle. The last
    /// report is checked rather than the whole list, since earlier loads may have left theirs. The
    /// handle holds only until the next load, which releases the stream.
    /// </summary>
    private int Ready(int song)
    {
        Current = song;
        Music.LoadNativeAudio(song, ready.Add);
        rig.Step();
        Assert.Equal(song, ready[^1]);
        return Music.Dic[song];
    }
}
