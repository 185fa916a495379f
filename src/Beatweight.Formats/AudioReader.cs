namespace Beatweight.Formats;

/// <summary>
/// Decoded audio read a block at a time, as interleaved float samples in [-1, 1], so a long file is
/// never held whole.
/// </summary>
public abstract class AudioReader : IDisposable
{
    /// <summary>Samples a second of one channel.</summary>
    public abstract int SampleRate { get; }

    /// <summary>Channels, interleaved in what <see cref="Read"/> gives.</summary>
    public abstract int Channels { get; }

    /// <summary>
    /// Fills <paramref name="interleaved"/> with whole frames (a sample of every channel) and returns
    /// how many frames it wrote; 0 at the end.
    /// </summary>
    /// <exception cref="InvalidDataException">The audio is damaged.</exception>
    public abstract int Read(Span<float> interleaved);

    /// <inheritdoc/>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Opens the file at <paramref name="path"/> and hands it to <paramref name="open"/>, which reads
    /// its header and owns the stream from then on; a file it refuses is closed again.
    /// </summary>
    protected static T OpenFile<T>(string path, Func<Stream, T> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        FileStream file = File.OpenRead(path);
        try
        {
            return open(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Lets go of the file.</summary>
    protected virtual void Dispose(bool disposing)
    {
    }
}
