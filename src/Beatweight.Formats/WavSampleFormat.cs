namespace Beatweight.Formats;

/// <summary>How one sample of a WAV file is stored.</summary>
public enum WavSampleFormat
{
    /// <summary>8-bit unsigned integer.</summary>
    Int8,

    /// <summary>16-bit signed integer.</summary>
    Int16,

    /// <summary>24-bit signed integer.</summary>
    Int24,

    /// <summary>32-bit signed integer.</summary>
    Int32,

    /// <summary>32-bit float.</summary>
    Float32,

    /// <summary>64-bit float.</summary>
    Float64,
}
