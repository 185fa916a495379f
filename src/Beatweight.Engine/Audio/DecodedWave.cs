using System.Runtime.InteropServices;
using Beatweight.Formats;

namespace Beatweight.Engine;

/// <summary>
/// A whole song decoded by one of our own readers into a WAV image in native memory, for a format
/// the sound library cannot decode itself (FLAC). The library streams from the image without copying
/// it, so the image lives as long as the music stream opened on it.
/// </summary>
internal sealed unsafe class DecodedWave : IDisposable
{
    private const int HeaderBytes = WavWriter.HeaderBytes;

    private DecodedWave(byte* data, int length)
    {
        Data = data;
        Length = length;
    }

    /// <summary>The WAV image.</summary>
    public byte* Data { get; private set; }

    /// <summary>Bytes of the image.</summary>
    public int Length { get; }

    /// <summary>
    /// Decodes all of <paramref name="reader"/>: 16-bit PCM for samples of up to 16 bits (exact), 32-bit
    /// float above (exact to 24 bits).
    /// </summary>
    /// <exception cref="InvalidDataException">The audio is damaged, or too long for one image.</exception>
    public static DecodedWave Decode(AudioReader reader, int bitsPerSample, long framesHint)
    {
        ArgumentNullException.ThrowIfNull(reader);
        bool asFloat = bitsPerSample > 16;
        int channels = reader.Channels;
        int sampleBytes = asFloat ? 4 : 2;
        long capacity = HeaderBytes + (Math.Max(framesHint, reader.SampleRate) * channels * sampleBytes);
        if (capacity > int.MaxValue)
            throw new InvalidDataException("the song is too long to play");
        var data = (byte*)NativeMemory.Alloc((nuint)capacity);
        long length = HeaderBytes;
        try
        {
            var block = new float[4096 * channels];
            int frames;
            while ((frames = reader.Read(block)) > 0)
            {
                int samples = frames * channels;
                long need = length + ((long)samples * sampleBytes);
                if (need > capacity)
                {
                    capacity = Math.Max(need, capacity * 2);
                    if (capacity > int.MaxValue)
                        throw new InvalidDataException("the song is too long to play");
                    data = (byte*)NativeMemory.Realloc(data, (nuint)capacity);
                }
                var output = new Span<byte>(data + length, samples * sampleBytes);
                if (asFloat)
                {
                    MemoryMarshal.AsBytes(block.AsSpan(0, samples)).CopyTo(output);
                }
                else
                {
                    Span<short> pcm = MemoryMarshal.Cast<byte, short>(output);
                    for (int i = 0; i < samples; i++)
                        pcm[i] = (short)Math.Clamp(MathF.Round(block[i] * 32768f), short.MinValue, short.MaxValue);
                }
                length = need;
            }
            WavWriter.WriteHeader(new Span<byte>(data, HeaderBytes), reader.SampleRate, channels, asFloat, sampleBytes, length - HeaderBytes);
            return new DecodedWave(data, (int)length);
        }
        catch
        {
            NativeMemory.Free(data);
            throw;
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (Data is null)
            return;
        NativeMemory.Free(Data);
        Data = null;
    }
}
