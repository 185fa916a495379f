using BenchmarkDotNet.Running;
using Beatweight.Bench;

// Run all with `dotnet run -c Release --project bench/Beatweight.Bench`, or pick with --filter '*Timer*'.
// `-- content-probe [--requests N]` runs the content server's load probe instead;
// `-- write-map ROWS FILE` writes the generated beat map of that many rows (for window figures).
if (args.Length > 0 && args[0] == "content-probe")
    return await ContentServerProbe.Run(args).ConfigureAwait(false);
if (args.Length > 2 && args[0] == "write-map")
{
    File.WriteAllText(args[2], GeneratedCourse.Map(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)));
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
