using BenchmarkDotNet.Running;
using Brakmoor.Benchmarks;

// The yardstick window for resident memory is not a timed benchmark: it runs on its own.
if (args.Length == 2 && args[0] == "--empty-window" && int.TryParse(args[1], out int seconds)) return EmptyWindow.Run(seconds);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
