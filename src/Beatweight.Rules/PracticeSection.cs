namespace Beatweight.Rules;

/// <summary>
/// One stretch of a level that a practice run plays and loops: the items from <paramref name="Start"/>
/// up to (not at) <paramref name="End"/>, seconds of music. <paramref name="Number"/> counts from 1.
/// </summary>
public readonly record struct PracticeSection(int Number, float Start, float End)
{
    /// <summary>Whether a row at <paramref name="time"/> belongs to the section.</summary>
    public bool Holds(float time) => time >= Start && time < End;
}
