using Beatweight.Formats;

namespace Beatweight.Analysis;

/// <summary>
/// <c>chart FILE [--difficulty easy|normal|hard] [--out DIR]</c>: charts the file's level and writes its
/// beat map (DIR/NAME.csv, or to the output without a folder). The level is proved finishable with three
/// stars before it is written.
/// </summary>
public static class ChartCommand
{
    /// <summary>Runs the command; 0 on success, 1 when the file is refused, 2 for a bad difficulty.</summary>
    public static int Run(string file, AudioDecoders decoders, string? difficulty, string? outDir, TextWriter output, TextWriter? errors = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(output);
        errors ??= output;
        if (!TryParse(difficulty, out ChartDifficulty level))
        {
            errors.WriteLine($"chart: unknown difficulty '{difficulty}' (easy, normal or hard)");
            return 2;
        }
        ChartResult chart;
        try
        {
            chart = Charter.Chart(BeatAnalyzer.AnalyzeFile(file, decoders), level);
        }
        catch (BeatAnalysisException e)
        {
            errors.WriteLine($"chart: {file}: {e.Message}");
            return 1;
        }
        string csv = BeatMapCsv.Write(chart.Rows);
        if (outDir is null)
        {
            output.WriteLine(csv);
            return 0;
        }
        Directory.CreateDirectory(outDir);
        string path = Path.Combine(outDir, Path.GetFileNameWithoutExtension(file) + ".csv");
        File.WriteAllText(path, csv);
        output.WriteLine($"{file}: {chart.Rows.Count} rows at speed {chart.Speed:0.#}, {chart.Difficulty}, {chart.Proof}; {chart.Report} -> {path}");
        return 0;
    }

    public static bool TryParse(string? text, out ChartDifficulty difficulty)
    {
        difficulty = ChartDifficulty.Normal;
        switch (text?.ToLowerInvariant())
        {
            case null or "normal":
                return true;
            case "easy":
                difficulty = ChartDifficulty.Easy;
                return true;
            case "hard":
                difficulty = ChartDifficulty.Hard;
                return true;
            default:
                return false;
        }
    }
}
