namespace SongForge.Music;

/// <summary>A note of a melody phrase: sixteenth step from the phrase start, length in steps, scale degree.</summary>
internal readonly record struct MelodyNote(int Step, int Length, int Degree, float Velocity);
