namespace SongForge.Music;

/// <summary>A pitched note: start and length in seconds, MIDI pitch, velocity 0..1.</summary>
internal readonly record struct Note(double Time, double Length, int Pitch, float Velocity);
