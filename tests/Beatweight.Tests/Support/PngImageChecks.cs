namespace Beatweight.Tests.Support;

/// <summary>What window tests look at in a screenshot.</summary>
public static class PngImageChecks
{
    /// <summary>How many distinct colours appear on a grid of samples.</summary>
    public static int DistinctColours(this PngImage image, int samplesPerSide = 48)
    {
        var seen = new HashSet<int>();
        for (int sy = 0; sy < samplesPerSide; sy++)
        {
            for (int sx = 0; sx < samplesPerSide; sx++)
            {
                var (r, g, b, _) = image[sx * (image.Width - 1) / (samplesPerSide - 1), sy * (image.Height - 1) / (samplesPerSide - 1)];
                seen.Add((r << 16) | (g << 8) | b);
            }
        }
        return seen.Count;
    }
}
