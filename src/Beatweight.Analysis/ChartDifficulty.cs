namespace Beatweight.Analysis;

/// <summary>How demanding a charted level is: how dense its items, how fast the run, which set pieces it has.</summary>
public enum ChartDifficulty
{
    Easy,
    Normal,
    Hard,
}
