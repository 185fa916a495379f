namespace Beatweight.Formats;

/// <summary>
/// What any audio file says about itself before it is decoded: its kind (from its bytes), rate,
/// channels, length, and the samples its decoder gives before the song's first one. Each kind is read
/// by its own reader; the MP3 reader reads MP3 files only.
/// </summary>
/// <param name="Kind">The file's kind.</param>
/// <param name="SampleRate">Samples a second of one channel.</param>
/// <param name="Channels">Channels.</param>
/// <param name="Seconds">The song's length.</param>
/// <param name="LeadSamples">Samples the decoder emits before the song's first one (an MP3's delay and Info frame; 0 for the others).</param>
public readonly record struct AudioFileInfo(AudioFileKind Kind, int SampleRate, int Channels, double Seconds, long LeadSamples)
{
    // Enough of a file's start to tell its kind past an ID3v2 tag's header.
    private const int SniffBytes = 4096;

    /// <summary>The song's length in milliseconds.</summary>
    public double DurationMs => Seconds * 1000.0;

    /// <summary>The kind of audio a file holds; <see cref="AudioFileKind.Unknown"/> when none we know, or it cannot be read.</summary>
    public static AudioFileKind KindOf(string path) =>
        HeaderFile.Read(path, KindOf, AudioFileKind.Unknown);

    /// <summary>The kind of audio a seekable stream holds, read from its start.</summary>
    public static AudioFileKind KindOf(Stream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var head = new byte[SniffBytes];
        file.Position = 0;
        int got = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        ReadOnlySpan<byte> start = head.AsSpan(0, got);
        if (WavInfo.IsWav(start))
            return AudioFileKind.Wav;
        if (OggInfo.IsOgg(start))
            return AudioFileKind.Ogg;
        long tag = Id3v2.Size(start);
        if (tag < 0)
            return AudioFileKind.Unknown;
        // Past a tag (cover art makes some long), read the audio's own first bytes.
        if (tag > 0)
        {
            file.Position = tag;
            got = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            start = head.AsSpan(0, got);
        }
        if (start.Length >= 4 && start[..4].SequenceEqual("fLaC"u8))
            return AudioFileKind.Flac;
        return Mp3Info.LooksLikeMp3(start) ? AudioFileKind.Mp3 : AudioFileKind.Unknown;
    }

    /// <summary>Reads a file's header by its kind; null when it is no audio file we read, or cannot be opened.</summary>
    public static AudioFileInfo? Read(string path) =>
        HeaderFile.Read(path, Read, (AudioFileInfo?)null);

    /// <summary>Reads a seekable stream's header by its kind; null when it is no audio file we read.</summary>
    public static AudioFileInfo? Read(Stream file)
    {
        AudioFileKind kind = KindOf(file);
        switch (kind)
        {
            case AudioFileKind.Mp3 when Mp3Info.Read(file) is Mp3Info mp3:
                return new AudioFileInfo(kind, mp3.SampleRate, mp3.Channels, mp3.DurationMs / 1000.0, mp3.LeadSamples);
            case AudioFileKind.Wav when WavInfo.Read(file) is WavInfo wav:
                return new AudioFileInfo(kind, wav.SampleRate, wav.Channels, wav.Seconds, 0);
            case AudioFileKind.Ogg when OggInfo.Read(file) is OggInfo ogg:
                return new AudioFileInfo(kind, ogg.SampleRate, ogg.Channels, ogg.Seconds, 0);
            case AudioFileKind.Flac when FlacInfo.Read(file) is FlacInfo flac:
                return new AudioFileInfo(kind, flac.SampleRate, flac.Channels, flac.Seconds, 0);
            default:
                return null;
        }
    }
}
