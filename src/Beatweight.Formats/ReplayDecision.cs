namespace Beatweight.Formats;

/// <summary>One decision of a run: what, on which piece of the course, and at what music time (seconds).</summary>
/// <param name="Kind">What was decided.</param>
/// <param name="Index">The item, span piece or trampoline it was about; 0 where it is about none.</param>
/// <param name="Time">The music time of the frame that decided it, in seconds.</param>
public readonly record struct ReplayDecision(ReplayDecisionKind Kind, int Index, float Time);
