/*
 * Wraps an NVorbis decoder as an AudioReader that hands out interleaved floats and counts in
 * frames, one sample for every channel. Open builds the decoder, Read pulls blocks from it and
 * Dispose releases it. Open and Read rethrow the decoder exceptions they list as
 * InvalidDataException, the type WavReader also throws for bad input.
 */
using NVorbis;

namespace Beatweight.Formats;

/// <summary>Decodes an Ogg Vorbis file a block at a time.</summary>
public sealed class VorbisFileReader : AudioReader
{
    private readonly VorbisReader reader;

    private VorbisFileReader(VorbisReader reader) => this.reader = reader;

    /// <inheritdoc/>
    public override int SampleRate => reader.SampleRate;

    /// <inheritdoc/>
    public override int Channels => reader.Channels;

    /// <summary>Opens an Ogg Vorbis file.</summary>
    /// <exception cref="InvalidDataException">It is not one.</exception>
    public static VorbisFileReader Open(string path)
    {
        try
        {
            return new VorbisFileReader(new VorbisReader(path));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or EndOfStreamException)
        {
            throw new InvalidDataException("not an Ogg Vorbis file we can decode: " + e.Message, e);
        }
    }

    /// <inheritdoc/>
    public override int Read(Span<float> interleaved)
    {
        int channels = reader.Channels;
        // Rounds down to whole frames: 7 floats of stereo ask for 6. A span shorter than one frame
        // returns 0 without touching the decoder.
        int want = interleaved.Length / channels * channels;
        if (want == 0)
            return 0;
        try
        {
            return reader.ReadSamples(interleaved[..want]) / channels;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or EndOfStreamException)
        {
            throw new InvalidDataException("the Vorbis audio is damaged: " + e.Message, e);
        }
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
            reader.Dispose();
    }
}
