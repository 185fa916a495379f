using System.Threading;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Audio;

/// <summary>
/// The sound device's backend (CI has a virtual sound card; elsewhere the tests skip): a song plays
/// to its end and starts again from 0 on a fresh stream, a pause holds the position exactly, and
/// effects overlap.
/// </summary>
[Collection(SoundDeviceCollection.Name)]
public sealed class RaylibAudioBackendTests : EngineTest
{
    private static string ClickTrack => Path.Combine(RepoPaths.Root, "tests", "Beatweight.Tests", "Audio", "Fixtures", "clicks.mp3");

    [SkippableFact]
    public void A_song_played_to_its_end_starts_again_from_zero()
    {
        using RaylibAudioBackend? audio = RaylibAudioBackend.TryOpen(new AudioOptions { MusicVolume = 0.1f });
        Skip.If(audio is null, "no sound device opens here");
        int clicks = SoundDevicePump.LoadAndWait(audio, ClickTrack);
        Assert.Equal(3000, audio.DurationMs(clicks), 3);

        audio.Start(clicks);
        // A limit, not a speed: a loaded machine feeds the stream late and the song plays on a while.
        Assert.True(SoundDevicePump.Until(audio, () => !audio.IsPlaying(clicks), seconds: 30), "the song never ended");
        Assert.Equal(3000, audio.PositionMs(clicks), 3);

        audio.Start(clicks);
        Assert.True(SoundDevicePump.Until(audio, () => audio.PositionMs(clicks) > 200, seconds: 5), "the restarted song did not move");
        Assert.True(audio.IsPlaying(clicks));
        // A stream sought back to 0 reads its time as near its end; the fresh one reads the start.
        Assert.InRange(audio.RawPositionMs(clicks), 0, 1500);
        Assert.InRange(audio.PositionMs(clicks), 200, 1500);
    }

    [SkippableFact]
    public void A_pause_holds_the_position_and_the_resume_goes_on_from_it()
    {
        using RaylibAudioBackend? audio = RaylibAudioBackend.TryOpen(new AudioOptions { MusicVolume = 0.1f });
        Skip.If(audio is null, "no sound device opens here");
        int clicks = SoundDevicePump.LoadAndWait(audio, ClickTrack);
        audio.Start(clicks);
        Assert.True(SoundDevicePump.Until(audio, () => audio.PositionMs(clicks) > 500, seconds: 5), "the song did not move");

        audio.Pause(clicks);
        double stopped = audio.PositionMs(clicks);
        SoundDevicePump.Until(audio, () => false, seconds: 0.2);
        Assert.Equal(stopped, audio.PositionMs(clicks));

        audio.Start(clicks);
        audio.Update();
        double resumed = audio.PositionMs(clicks);
        Assert.Equal(stopped, resumed);
        Assert.True(SoundDevicePump.Until(audio, () => audio.PositionMs(clicks) > stopped + 100, seconds: 5), "the resumed song did not move");
    }

    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    [InlineData(0.5f)]
    public void A_cut_of_a_song_plays_for_its_slowed_length_as_the_silent_backend_counts_it_and_rewinds_to_its_start(float speed)
    {
        using RaylibAudioBackend? audio = RaylibAudioBackend.TryOpen(new AudioOptions { MusicVolume = 0.1f });
        Skip.If(audio is null, "no sound device opens here");
        string song = Path.Combine(RepoPaths.Assets, "StreamingAssets", "mp3", "1001.mp3");
        var cut = new MusicCut(40_000, 44_000, speed);
        int reported = 0;
        int handle = audio.LoadMusic(song, h => reported = h, cut);
        Assert.True(SoundDevicePump.Until(audio, () => reported != 0, seconds: 20), "the cut never became ready");
        using var silent = new SilentAudioBackend(new AudioOptions(), () => 0);
        int counted = 0;
        int twin = silent.LoadMusic(song, h => counted = h, cut);
        World.Current.MainThread.Drain();

        Assert.Equal(twin, counted);
        Assert.Equal(4000 / speed, audio.DurationMs(handle), 0.5);
        Assert.Equal(audio.DurationMs(handle), silent.DurationMs(twin), 0.5);
        audio.Start(handle);
        Assert.True(SoundDevicePump.Until(audio, () => audio.PositionMs(handle) > 300, seconds: 5), "the cut did not move");
        audio.Rewind(handle);
        Assert.False(audio.IsPlaying(handle));
        Assert.Equal(0, audio.PositionMs(handle));
        audio.Start(handle);
        Assert.True(SoundDevicePump.Until(audio, () => audio.PositionMs(handle) > 100, seconds: 5), "the rewound cut did not move");
        Assert.InRange(audio.PositionMs(handle), 100, 2000);
        Assert.Empty(Errors);
    }

    [SkippableFact]
    public void The_music_plays_on_through_a_frame_that_takes_400_ms()
    {
        using RaylibAudioBackend? audio = RaylibAudioBackend.TryOpen(new AudioOptions { MusicVolume = 0.1f });
        Skip.If(audio is null, "no sound device opens here");
        int clicks = SoundDevicePump.LoadAndWait(audio, ClickTrack);
        audio.Start(clicks);
        Assert.True(SoundDevicePump.Until(audio, () => audio.PositionMs(clicks) > 300, seconds: 5), "the song did not move");

        // No frame runs while the thread sleeps: the mixer must find the stream fed all the same,
        // well past what the stream holds ahead of it (two halves of 93 ms).
        double before = audio.RawPositionMs(clicks);
        Thread.Sleep(400);
        double after = audio.RawPositionMs(clicks);
        Assert.InRange(after - before, 300, 1000);

        // The clock takes the slow frame in its stride: on, not back, and not far off the music.
        double clock = audio.PositionMs(clicks);
        audio.Update();
        Assert.InRange(audio.PositionMs(clicks) - clock, 300, 1000);
    }

    [SkippableFact]
    public void Hits_of_one_effect_on_the_same_frame_all_sound()
    {
        RaylibAudioBackend? audio = RaylibAudioBackend.TryOpen(new AudioOptions { EffectsVolume = 0.1f });
        Skip.If(audio is null, "no sound device opens here");
        AudioBackend.Use(audio);
        AudioClip glass = AudioClip.Load("Audio/glass")!;
        AudioSource source = new GameObject("Audio").AddComponent<AudioSource>();

        source.PlayOneShot(glass);
        source.PlayOneShot(glass);
        source.PlayOneShot(glass);

        Assert.Equal(3, audio.VoicesPlaying(glass));
        Assert.Empty(Errors);
    }
}
