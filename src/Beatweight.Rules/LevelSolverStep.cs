namespace Beatweight.Rules;

/// <summary>
/// One point of a way through a level: at <see cref="Time"/> (seconds of music) the runner stands at
/// lateral position <see cref="X"/>. <see cref="MetIds"/> are the beat-map rows it touches there; a moving
/// door is listed when it may be touched, whichever colour it shows. The runner leaves the lane of the
/// step before at <see cref="Depart"/>, goes straight across, and is at <see cref="X"/> from
/// <see cref="Arrive"/> until the next step's departure.
/// </summary>
public sealed record LevelSolverStep(float Time, float X, IReadOnlyList<int> MetIds, float Depart, float Arrive)
{
    /// <summary>A step reached at its own time.</summary>
    public LevelSolverStep(float Time, float X, IReadOnlyList<int> MetIds)
        : this(Time, X, MetIds, Time, Time)
    {
    }
}
