using System.Globalization;
using Beatweight.Formats;

namespace Beatweight.Analysis;

/// <summary>
/// <c>beats FILE... [--out DIR]</c>: the beat times of each file in seconds, one a line, counted from the
/// first sample of the decoded audio. Without a folder they go to the output (a "# FILE" line before each
/// file's beats when there are several); with one, to DIR/NAME.beats per file.
/// </summary>
public static class BeatsCommand
{
    /// <summary>Runs the command; 0 when every file was analysed, 1 when any was refused (the others still are).</summary>
    public static int Run(IReadOnlyList<string> files, AudioDecoders decoders, string? outDir, TextWriter output, TextWriter? errors = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(output);
        errors ??= output;
        if (files.Count == 0)
        {
            errors.WriteLine("beats: name at least one audio file");
            return 2;
        }
        if (outDir is not null)
            Directory.CreateDirectory(outDir);
        int failed = 0;
        foreach (string file in files)
        {
            BeatAnalysis analysis;
            try
            {
                analysis = BeatAnalyzer.AnalyzeFile(file, decoders);
            }
            catch (BeatAnalysisException e)
            {
                errors.WriteLine($"beats: {file}: {e.Message}");
                failed++;
                continue;
            }
            var text = new System.Text.StringBuilder();
            foreach (double t in analysis.Beats)
                text.Append(t.ToString("0.000", CultureInfo.InvariantCulture)).Append('\n');
            if (outDir is null)
            {
                if (files.Count > 1)
                    output.WriteLine($"# {file}");
                output.Write(text.ToString());
            }
            else
            {
                string path = Path.Combine(outDir, Path.GetFileNameWithoutExtension(file) + ".beats");
                File.WriteAllText(path, text.ToString());
                output.WriteLine($"{file}: {analysis.Beats.Count} beats, {analysis.Tempo:0.0} BPM -> {path}");
            }
        }
        return failed == 0 ? 0 : 1;
    }
}
