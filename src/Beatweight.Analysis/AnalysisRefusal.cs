namespace Beatweight.Analysis;

/// <summary>Why a song cannot be analysed.</summary>
public enum AnalysisRefusal
{
    /// <summary>The file is not audio the engine can decode, or it is cut short.</summary>
    NotAudio,

    /// <summary>There is nothing to hear.</summary>
    Silent,

    /// <summary>Shorter than <see cref="BeatAnalyzer.ShortestSeconds"/>: too short for a course.</summary>
    TooShort,

    /// <summary>Longer than <see cref="BeatAnalyzer.LongestSeconds"/>.</summary>
    TooLong,

    /// <summary>Sound, but no pulse to run to.</summary>
    NoBeat,
}
