using System.Collections.Frozen;

namespace Beatweight.Formats;

/// <summary>
/// The decoders a program has, by kind of file. The managed ones read WAV, Ogg Vorbis and FLAC anywhere; a
/// host with a native decoder adds its own (the engine adds MP3), and whoever decodes a file (the
/// analysis) is handed the set.
/// </summary>
public sealed class AudioDecoders
{
    private readonly FrozenDictionary<AudioFileKind, Func<string, AudioReader>> open;

    private AudioDecoders(Dictionary<AudioFileKind, Func<string, AudioReader>> open) => this.open = open.ToFrozenDictionary();

    /// <summary>The decoders that need nothing but managed code: WAV, Ogg Vorbis and FLAC.</summary>
    public static AudioDecoders Managed { get; } = new(new()
    {
        [AudioFileKind.Wav] = WavReader.Open,
        [AudioFileKind.Ogg] = VorbisFileReader.Open,
        [AudioFileKind.Flac] = FlacReader.Open,
    });

    /// <summary>This set with <paramref name="decoder"/> reading files of <paramref name="kind"/>.</summary>
    public AudioDecoders With(AudioFileKind kind, Func<string, AudioReader> decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        return new AudioDecoders(new Dictionary<AudioFileKind, Func<string, AudioReader>>(open) { [kind] = decoder });
    }

    /// <summary>Whether files of <paramref name="kind"/> can be decoded.</summary>
    public bool CanDecode(AudioFileKind kind) => open.ContainsKey(kind);

    /// <summary>Opens a file of <paramref name="kind"/> (read by <see cref="AudioFileInfo.KindOf(string)"/>).</summary>
    /// <exception cref="InvalidDataException">No decoder reads that kind, or the file is not what it seemed.</exception>
    public AudioReader Open(string path, AudioFileKind kind) =>
        open.TryGetValue(kind, out Func<string, AudioReader>? decoder)
            ? decoder(path)
            : throw new InvalidDataException(kind == AudioFileKind.Unknown ? "not audio of a kind we know" : $"no decoder for {kind} files here");
}
