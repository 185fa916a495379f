namespace Beatweight.Rules;

/// <summary>
/// One point of a way through a level: at <see cref="Time"/> (seconds of music) the runner stands at
/// lateral position <see cref="X"/>. <see cref="MetIds"/> are the beat-map rows it touches there; a moving
/// door is listed when it may be touched, whichever colour it shows.
/// </summary>
public sealed record LevelSolverStep(float Time, float X, IReadOnlyList<int> MetIds);
