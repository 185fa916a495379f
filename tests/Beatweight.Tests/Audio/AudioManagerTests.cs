/*
 * Drives the audio manager on test rigs that count the clips played and name the last one, then
 * checks effects and music. The effect tests call the singleton and read those counts, with
 * failures showing up in the inherited error list. The music tests put a clip on the manager's
 * source and step frames, so fades and positions move only as the rig advances.
 */
using Beatweight.Audio;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Loader;
using Beatweight.Tests.Run;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Audio;

/// <summary>The effects on the silent backend (which counts what it plays) and the music source side.</summary>
public sealed class AudioManagerTests : EngineTest
{
    [Fact]
    public void The_seven_effects_are_loaded_at_start_and_a_hit_plays_one_of_the_six_from_them()
    {
        var rig = new LoaderRig();
        AudioManager effects = AudioManager.Instance;
        Assert.Equal(AudioManager.EffectNames.Order(), effects.clipDic.Keys.Order());
        var heard = new HashSet<string?>();
        // With six equally likely clips, the chance that 120 draws miss one is about 6 ×
        // (5/6)^120, a few in a billion, so the full set below is a fair demand.
        for (int i = 0; i < 120; i++)
        {
            effects.PlayRandomAudio();
            heard.Add(rig.Audio.LastClip);
        }
        Assert.Equal(["1", "2", "3", "4", "5", "6"], heard.Order());
        Assert.Equal(120, rig.Audio.ClipsPlayed);
    }

    [Fact]
    public void The_hits_follow_the_games_seed()
    {
        // Each call starts from a fresh world and sets the seed before the first draw; otherwise
        // the second list would carry on from the first run's random state.
        List<string?> Draws()
        {
            World.Reset();
            var rig = new LoaderRig();
            GameSettings.Seed = 42;
            var drawn = new List<string?>();
            for (int i = 0; i < 20; i++)
            {
                AudioManager.Instance.PlayRandomAudio();
                drawn.Add(rig.Audio.LastClip);
            }
            return drawn;
        }

        List<string?> first = Draws();
        // Two lists of nulls would also be equal, so this first proves that clips were really
        // played.
        Assert.DoesNotContain(null, first);
        Assert.Equal(first, Draws());
    }

    [Fact]
    public void An_effect_with_no_clip_logs_on_every_call_and_plays_nothing()
    {
        var rig = new LoaderRig();
        AudioManager.Instance.PlayOneShot("kazoo");
        AudioManager.Instance.PlayOneShot("kazoo");
        Assert.Equal([AudioManager.MissingShotLine + "kazoo", AudioManager.MissingShotLine + "kazoo"], Errors);
        Assert.Equal(0, rig.Audio.ClipsPlayed);
    }

    [Fact]
    public void Two_effects_on_the_same_frame_both_play()
    {
        var rig = new LoaderRig();
        AudioManager.Instance.PlayOneShot("3");
        AudioManager.Instance.PlayOneShot("glass");
        Assert.Equal(2, rig.Audio.ClipsPlayed);
        Assert.Equal("glass", rig.Audio.LastClip);
    }

    [Fact]
    public void SlowStop_from_half_volume_is_silent_after_half_a_second_then_stopped_at_full_volume()
    {
        var rig = new LoaderRig();
        AudioManager music = AudioManager.Instance;
        AudioSource source = new GameObject("MusicSource").AddComponent<AudioSource>();
        source.Clip = AudioClip.Load("Audio/glass");
        music.audioSource = source;
        source.Volume = 0.5f;
        source.Loop = true;
        music.Play();
        music.SlowStop();
        // At 60 frames a second this is a quarter of a second, about halfway down from 0.5; the 16
        // frames after it reach 31, one past the half second.
        rig.Step(15);
        Assert.InRange(source.Volume, 0.01f, 0.49f);
        rig.Step(16);
        Assert.False(source.IsPlaying);
        // The volume ends at 1, not at the 0.5 the fade began from, so the next song is not left
        // silent.
        Assert.Equal(1f, source.Volume);
        Assert.Equal(0f, music.PlayingTime);
    }

    [Fact]
    public void LoadAudio_puts_the_songs_decoded_clip_on_the_music_source_which_plays_and_skips_ahead()
    {
        using var rig = new RunRig(DataDir, (1001, 9f, "30 c3 0", 0));
        AudioManager music = AudioManager.Instance;
        var ready = new List<int>();
        music.LoadAudio(1001, ready.Add);
        // The decoding is real work on another thread: wait for it by the clock, not by a number of frames.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (ready.Count == 0 && waited.Elapsed < TimeSpan.FromSeconds(60))
            rig.Step(1);
        Assert.Equal([1001], ready);
        Assert.NotNull(music.audioSource?.Clip);
        // The length is in seconds, and the wide range only tells a real song from an empty or
        // misread one.
        Assert.InRange(music.ClipLength, 30, 600);

        music.Play();
        rig.Seconds(1f);
        Assert.InRange(music.PlayingTime, 0.9f, 1.1f);
        music.AddSpeed();
        // One second has played and the skip adds four, so about 5 is expected.
        Assert.InRange(music.PlayingTime, 4.9f, 5.1f);
        music.Pause();
        float at = music.PlayingTime;
        rig.Seconds(1f);
        Assert.Equal(at, music.PlayingTime);
    }
}
