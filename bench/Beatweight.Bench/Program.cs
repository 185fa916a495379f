using BenchmarkDotNet.Running;

// Run all with `dotnet run -c Release --project bench/Beatweight.Bench`, or pick with --filter '*Timer*'.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
