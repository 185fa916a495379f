using Beatweight.Engine;
using Beatweight.Formats;

namespace Beatweight.Net;

/// <summary>
/// Turns the bytes of an MP3 file read through a file address into a clip: its path and length.
/// Anything that is not MP3 (an error page, a cut-off file) decodes to nothing.
/// </summary>
internal static class Mp3ClipDecoder
{
    public static AudioClip? Decode(byte[] data, string url)
    {
        if (!Mp3Info.LooksLikeMp3(data) || Mp3Info.Parse(data) is not { } info)
            return null;
        string path = Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && uri.IsFile ? uri.LocalPath : url;
        return new AudioClip(Path.GetFileNameWithoutExtension(path), path, (float)(info.DurationMs / 1000));
    }
}
