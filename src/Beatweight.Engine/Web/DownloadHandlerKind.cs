namespace Beatweight.Engine;

/// <summary>What a <see cref="WebRequest"/> makes of the body it receives.</summary>
public enum DownloadHandlerKind
{
    /// <summary>Raw bytes (<see cref="WebRequest.Bytes"/>; <see cref="WebRequest.Text"/> works as well).</summary>
    Bytes,

    /// <summary>Text (<see cref="WebRequest.Text"/>, read as UTF-8; the bytes stay available).</summary>
    Text,

    /// <summary>A decoded sound (<see cref="WebRequest.AudioClip"/>), made by <see cref="WebRequest.AudioDecoder"/>.</summary>
    AudioClip,
}
