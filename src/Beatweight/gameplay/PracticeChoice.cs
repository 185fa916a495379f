namespace Beatweight.Gameplay;

/// <summary>
/// A practice run asked for: song <paramref name="Song"/> from the section holding
/// <paramref name="From"/> seconds, or section <paramref name="Section"/> (from 1) when given, with the
/// music at <paramref name="Speed"/> (1, 0.75 or 0.5).
/// </summary>
public sealed record PracticeChoice(int Song, float From, int? Section, float Speed);
