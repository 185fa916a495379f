namespace SongForge.Level;

/// <summary>One item of a row of items met at the same moment: its beat-map code and lateral position.</summary>
internal readonly record struct Lane(string Code, float X);
