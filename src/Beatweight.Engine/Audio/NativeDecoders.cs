using Beatweight.Formats;
using Raylib_cs;

namespace Beatweight.Engine;

/// <summary>
/// The decoders this program has for the analysis: the managed ones (WAV, Ogg Vorbis) and MP3 through
/// the native decoder the music streams play it with, so the analysis hears what the player hears.
/// None needs a window or a sound device.
/// </summary>
public static class NativeDecoders
{
    /// <summary>Every kind of file the program decodes.</summary>
    public static AudioDecoders All { get; } = AudioDecoders.Managed.With(AudioFileKind.Mp3, RaylibMp3Reader.Open);

    /// <summary>
    /// Keeps the native library's own lines (a line for every file it opens) off the output, errors
    /// excepted: the command-line tools print their results there.
    /// </summary>
    public static void QuietNativeLog() => Raylib.SetTraceLogLevel(TraceLogLevel.Error);
}
