namespace Beatweight.Formats;

/// <summary>
/// What walking an MP3 file frame by frame from its start found: how much of it is whole audio,
/// how much its own Xing/Info frame says there should be, and what follows the last whole frame.
/// </summary>
/// <param name="IsMp3">Whether the file starts (after an ID3v2 tag) with MPEG audio frames.</param>
/// <param name="Frames">Whole audio frames one after another from the start, not counting a Xing/Info frame.</param>
/// <param name="DeclaredFrames">The frame count the Xing/Info frame gives, or -1 without one.</param>
/// <param name="DurationMs">The song's length in those whole frames, less the encoder's delay and padding.</param>
/// <param name="Stray">Bytes after the last whole frame that are neither an ID3v1 nor an APE tag (a cut frame, anything else).</param>
/// <param name="EndsInCutFrame">Whether those bytes are the start of a frame that the file ends inside.</param>
public readonly record struct Mp3Walk(bool IsMp3, long Frames, long DeclaredFrames, double DurationMs, long Stray, bool EndsInCutFrame)
{
    /// <summary>Whether the file is audio to its end and holds every frame it says it has.</summary>
    public bool IsWhole => IsMp3 && Frames > 0 && Stray == 0 && (DeclaredFrames < 0 || Frames >= DeclaredFrames);
}
