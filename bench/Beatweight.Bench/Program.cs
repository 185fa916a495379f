using BenchmarkDotNet.Running;
using Beatweight.Bench;

// Run all with `dotnet run -c Release --project bench/Beatweight.Bench`, or pick with --filter '*Timer*'.
// `-- content-probe [--requests N]` runs the content server's load probe instead.
if (args.Length > 0 && args[0] == "content-probe")
    return await ContentServerProbe.Run(args).ConfigureAwait(false);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
