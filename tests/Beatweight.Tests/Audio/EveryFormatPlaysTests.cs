/*
 * Makes or picks one audio file for each case, plays it on the real device and compares its length
 * with the header and with the silent backend. The case string decides the file, and cases skip
 * where no device opens or the FLAC encoder is absent. Loading finishes through pumping on the
 * device side and through a drained main-thread queue on the silent side.
 */
using Beatweight.Engine;
using Beatweight.Tests.Formats;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Audio;

/// <summary>
/// Every kind of file the game takes plays through the sound device (the virtual sound card in CI)
/// for the length its header gives, and the silent backend gives it the same length.
/// </summary>
[Collection(SoundDeviceCollection.Name)]
public sealed class EveryFormatPlaysTests : EngineTest
{
    /// <summary>
    /// The words are split on spaces: wav takes sample format, channels and rate, flac takes bits,
    /// channels and rate, and ogg takes a name that picks a fixture.
    /// </summary>
    public static TheoryData<string> Files => ["wav Int8 1 22050", "wav Int16 2 44100", "wav Int24 2 48000", "wav Int32 1 96000", "wav Float32 8 192000", "wav Int16 8 44100", "ogg song", "ogg 8ch", "mp3", "flac 16 2 44100", "flac 24 6 48000", "flac 8 1 22050", "flac 24 2 96000"];

    private string FileFor(string what)
    {
        string[] p = what.Split(' ');
        switch (p[0])
        {
            case "ogg":
                return p[1] == "song" ? AudioFixtures.SongOgg : AudioFixtures.EightChannelOgg;
            case "mp3":
                return AudioFixtures.ClicksMp3;
        }
        int channels = int.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture);
        int rate = int.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture);
        if (p[0] == "flac")
        {
            // Only the flac cases need the external encoder, so the skip sits here and the other
            // formats still run without it.
            Skip.IfNot(FlacEncoding.Installed, FlacEncoding.NotInstalled);
            int bits = int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture);
            return FlacEncoding.Encode(AudioFixtures.Noise(rate * 2, channels), channels, rate, bits, Path.Combine(DataDir, $"{bits}-{channels}-{rate}.flac"));
        }
        var format = Enum.Parse<WavSampleFormat>(p[1]);
        // Noise, whose bytes hold chained MPEG frame headers by chance: the fault that cut such songs short.
        string path = Path.Combine(DataDir, $"{format}-{channels}-{rate}.wav");
        WavWriter.Write(path, AudioFixtures.Noise(rate * 2, channels), channels, rate, format);
        return path;
    }

    /// <summary>
    /// A plain theory would report the skips raised in the body as failures.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Files))]
    public void A_file_plays_through_the_sound_device_for_the_length_its_header_gives(string what)
    {
        using RaylibAudioBackend? audio = RaylibAudioBackend.TryOpen(new AudioOptions { MusicVolume = 0.05f });
        Skip.If(audio is null, "no sound device opens here");
        string file = FileFor(what);
        double header = AudioFileInfo.Read(file)!.Value.DurationMs;

        int handle = SoundDevicePump.LoadAndWait(audio, file);
        Assert.Equal(header, audio.DurationMs(handle), 3);
        audio.Start(handle);
        // Passing 300 ms shows that samples are really being taken; the five seconds only bound
        // the wait.
        Assert.True(SoundDevicePump.Until(audio, () => audio.PositionMs(handle) > 300, seconds: 5), "the song did not move");
        Assert.True(audio.IsPlaying(handle), "the song stopped early");
        Assert.Empty(Errors);

        var silent = new SilentAudioBackend(new AudioOptions(), () => 0);
        int quiet = silent.LoadMusic(file, null);
        // The load hands work to the main thread, which no frame loop runs here, so it is drained
        // before the length is read.
        World.Current.MainThread.Drain();
        Assert.Equal(audio.DurationMs(handle), silent.DurationMs(quiet), 6);
    }
}
