using BenchmarkDotNet.Running;

// The window suites time frames or processes themselves; see Render/, Startup/ and Tour/.
switch (args)
{
    case ["--render", ..]:
        return Benchmarks.Render.RenderBenchmark.Run(args[1..]);
    case ["--startup", ..]:
        return Benchmarks.Startup.StartupBenchmark.Run(args[1..]);
    case [Benchmarks.Startup.RawWindow.MODE, ..]:
        return Benchmarks.Startup.RawWindow.Run(args[1..]);
    case ["--tour-alloc", ..]:
        return Benchmarks.Tour.TourAllocationBenchmark.Run(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
