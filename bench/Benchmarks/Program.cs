using BenchmarkDotNet.Running;

// The render suite needs a window and times frames itself; see Render/RenderBenchmark.cs.
if (args is ["--render", ..])
{
    return Benchmarks.Render.RenderBenchmark.Run(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
