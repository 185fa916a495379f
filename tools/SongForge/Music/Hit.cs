namespace SongForge.Music;

/// <summary>A drum hit: time in seconds, velocity 0..1.</summary>
internal readonly record struct Hit(double Time, float Velocity);
