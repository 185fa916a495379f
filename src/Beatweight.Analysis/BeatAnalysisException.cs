namespace Beatweight.Analysis;

/// <summary>A song the analysis refuses, with the reason in words a player can read.</summary>
public sealed class BeatAnalysisException : Exception
{
    public BeatAnalysisException(AnalysisRefusal refusal, string message, Exception? inner = null)
        : base(message, inner)
    {
        Refusal = refusal;
    }

    public BeatAnalysisException()
        : this(AnalysisRefusal.NotAudio, "the song cannot be analysed")
    {
    }

    public BeatAnalysisException(string message)
        : this(AnalysisRefusal.NotAudio, message)
    {
    }

    public BeatAnalysisException(string message, Exception inner)
        : this(AnalysisRefusal.NotAudio, message, inner)
    {
    }

    public AnalysisRefusal Refusal { get; }
}
