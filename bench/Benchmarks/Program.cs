using BenchmarkDotNet.ConsoleArguments;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;

// The window suites time frames or processes themselves; see Render/, Startup/ and Tour/.
switch (args)
{
    case ["--render", ..]:
        return Benchmarks.Render.RenderBenchmark.Run(args[1..]);
    case ["--startup", ..]:
        return Benchmarks.Startup.StartupBenchmark.Run(args[1..]);
    case ["--tour-alloc", ..]:
        return Benchmarks.Tour.TourAllocationBenchmark.Run(args[1..]);
    case ["--render3d", ..]:
        return Benchmarks.Render.BattleRenderBenchmark.Run(args[1..]);
}
if (!args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
{
    // A bad option is one line and a non-zero exit; the runner itself would print its help and return 0.
    var log = new AccumulationLogger();
    if (!ConfigParser.Parse(args, log).isSuccess)
    {
        var lines = log.GetLog().Split('\n').Select(l => l.Trim()).ToList();
        var error = lines.SkipWhile(l => !l.StartsWith("ERROR", StringComparison.Ordinal)).Skip(1).FirstOrDefault(l => l.Length > 0)
            ?? lines.LastOrDefault(l => l.Length > 0);
        Console.Error.WriteLine($"Benchmarks: {error ?? "bad command line"} (see --help)");
        return 2;
    }
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
