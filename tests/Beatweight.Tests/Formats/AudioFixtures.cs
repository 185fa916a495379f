using Beatweight.Tests.Support;

namespace Beatweight.Tests.Formats;

/// <summary>The audio files the format tests read, and WAV files of every sample format made on the spot.</summary>
public static class AudioFixtures
{
    public static string Folder => Path.Combine(RepoPaths.Root, "tests", "Beatweight.Tests", "Audio", "Fixtures");

    /// <summary>The first 25 seconds of song 1001 as Ogg Vorbis (stereo, 44.1 kHz).</summary>
    public static string SongOgg => Path.Combine(Folder, "song1001-25s.ogg");

    /// <summary>1.5 s of a tone in eight channels at 48 kHz, Ogg Vorbis.</summary>
    public static string EightChannelOgg => Path.Combine(Folder, "tone-8ch-48k.ogg");

    /// <summary>0.3 s of a stereo tone at 44.1 kHz, 24-bit FLAC.</summary>
    public static string Flac24 => Path.Combine(Folder, "tone-24bit.flac");

    /// <summary>A few seconds of clicks, MP3 with a LAME tag.</summary>
    public static string ClicksMp3 => Path.Combine(Folder, "clicks.mp3");

    /// <summary>Interleaved noise in [-0.9, 0.9] (seeded): what PCM data looks like to a header reader.</summary>
    public static float[] Noise(int frames, int channels, int seed = 7)
    {
        var random = new Random(seed);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (float)((random.NextDouble() * 1.8) - 0.9);
        return samples;
    }
}
