namespace Beatweight.Formats;

/// <summary>What kind of audio a file holds, told by its first bytes, never by its name.</summary>
public enum AudioFileKind
{
    /// <summary>None we know.</summary>
    Unknown,

    /// <summary>MPEG audio (layer III, mostly).</summary>
    Mp3,

    /// <summary>RIFF WAVE.</summary>
    Wav,

    /// <summary>Ogg (Vorbis).</summary>
    Ogg,

    /// <summary>FLAC.</summary>
    Flac,
}
