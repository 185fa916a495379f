namespace Beatweight.Core;

/// <summary>What a calibration found: the offset, how widely the counted taps scattered, and whether to trust it.</summary>
/// <param name="OffsetMs">Median error of the counted taps: positive when the player taps after the clock's beat.</param>
/// <param name="SpreadMs">Standard deviation of the counted taps' errors.</param>
/// <param name="TapsCounted">Taps left once those too far from the median were dropped.</param>
/// <param name="TapsGiven">Taps on the counted beats, before dropping any.</param>
public sealed record CalibrationResult(double OffsetMs, double SpreadMs, int TapsCounted, int TapsGiven)
{
    /// <summary>Whether enough taps counted and they agree well enough to set the offset by.</summary>
    public bool Good => TapsCounted >= TapCalibration.MinTaps && SpreadMs <= TapCalibration.MaxSpreadMs;
}
