namespace Beatweight.Analysis;

/// <summary>A beat-map row while the level is being charted; <see cref="Serial"/> keeps the order rows were laid in.</summary>
internal readonly record struct ChartRow(float Time, int Order, string Code, float X, int Serial);
