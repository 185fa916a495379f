/*
 * Walks a file's chunks in order, keeps the sample rate, channels and bit depth from the format
 * chunk, and stops at the data chunk's header without reading any samples. SilentAudioBackend uses
 * the resulting Seconds as a stream's length.
 */
using System.Buffers.Binary;

namespace Beatweight.Engine;

/// <summary>The format and length of a RIFF WAV file, read from its chunks without a sound device.</summary>
public readonly record struct WaveInfo(int SampleRate, int Channels, int BitsPerSample, long DataBytes)
{
    /// <summary>Length in seconds.</summary>
    public double Seconds => SampleRate <= 0 || Channels <= 0 || BitsPerSample <= 0
        ? 0
        : (double)DataBytes / (SampleRate * Channels * (BitsPerSample / 8));

    /// <summary>Reads the header of a WAV file; null when it is not one.</summary>
    public static WaveInfo? Read(string path)
    {
        try
        {
            using FileStream file = File.OpenRead(path);
            Span<byte> head = stackalloc byte[12];
            if (file.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
                return null;
            Span<byte> chunk = stackalloc byte[8];
            Span<byte> format = stackalloc byte[16];
            int rate = 0;
            int channels = 0;
            int bits = 0;
            while (file.Read(chunk) == 8)
            {
                uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                // The 16-byte minimum keeps the unsigned size - 16 below from wrapping; a shorter
                // format chunk is skipped like an unknown one, leaving the rate at 0.
                if (chunk[..4].SequenceEqual("fmt "u8) && size >= 16)
                {
                    if (file.Read(format) != 16)
                        return null;
                    channels = BinaryPrimitives.ReadInt16LittleEndian(format[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(format[4..]);
                    bits = BinaryPrimitives.ReadInt16LittleEndian(format[14..]);
                    // Moves to the next chunk: a size of 18 leaves 2 bytes to skip, and an odd
                    // size adds one pad byte.
                    file.Seek(size - 16 + (size & 1), SeekOrigin.Current);
                }
                else if (chunk[..4].SequenceEqual("data"u8))
                {
                    // A rate still 0 means no usable format chunk came first. A declared size
                    // beyond the file's end is cut: 1000 with 600 bytes left gives 600.
                    return rate > 0 ? new WaveInfo(rate, channels, bits, Math.Min(size, file.Length - file.Position)) : null;
                }
                else
                {
                    file.Seek(size + (size & 1), SeekOrigin.Current);
                }
            }
            return null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
