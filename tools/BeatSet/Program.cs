using System.Globalization;
using BeatSet;
using Beatweight.Formats;

// BeatSet: a varied set of pieces with exact beats, made by us, for measuring the beat tracker.
//   write DIR               NAME.wav (mono 16-bit) and NAME.truth (beat times, one a line) for every piece
//   score TRUTHDIR BEATSDIR the F-measure (±70 ms, first 5 s left out) of each NAME.beats against NAME.truth
if (args.Length == 2 && args[0] == "write")
{
    Directory.CreateDirectory(args[1]);
    Parallel.ForEach(Pieces.Names, name =>
    {
        Piece piece = Pieces.Make(name);
        float peak = 1e-6f;
        foreach (float x in piece.Samples)
            peak = Math.Max(peak, Math.Abs(x));
        float gain = 0.9f / peak;
        for (int i = 0; i < piece.Samples.Length; i++)
            piece.Samples[i] *= gain;
        WavWriter.Write(Path.Combine(args[1], name + ".wav"), piece.Samples, 1, Pieces.Rate);
        File.WriteAllLines(Path.Combine(args[1], name + ".truth"), piece.Beats.Select(t => t.ToString("0.0000", CultureInfo.InvariantCulture)));
    });
    Console.WriteLine($"{Pieces.Names.Count} pieces in {args[1]}");
    return 0;
}
if (args.Length == 3 && args[0] == "score")
{
    double sum = 0;
    int count = 0;
    foreach (string name in Pieces.Names)
    {
        string truth = Path.Combine(args[1], name + ".truth"), beats = Path.Combine(args[2], name + ".beats");
        double f = File.Exists(beats) ? Score.F(Read(truth), Read(beats)) : 0;
        Console.WriteLine($"{name,-24} F {f:0.000}{(File.Exists(beats) ? string.Empty : " (no beats)")}");
        sum += f;
        count++;
    }
    Console.WriteLine($"{"mean",-24} F {sum / count:0.000}");
    return 0;
}
Console.Error.WriteLine("usage: BeatSet write DIR | score TRUTHDIR BEATSDIR");
return 2;

static double[] Read(string path) =>
    [.. File.ReadAllLines(path).Where(l => l.Length > 0 && l[0] != '#').Select(l => double.Parse(l, CultureInfo.InvariantCulture))];
