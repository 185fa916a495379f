namespace BeatSet;

/// <summary>One piece of the set: mono samples at <see cref="Pieces.Rate"/> and its beat times, seconds.</summary>
internal sealed record Piece(string Name, float[] Samples, double[] Beats);
