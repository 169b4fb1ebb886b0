using BenchmarkDotNet.Running;

// The render suites need a window and time frames themselves; see Render/RenderBenchmark.cs and Render/BattleRenderBenchmark.cs.
if (args is ["--render", ..])
{
    return Benchmarks.Render.RenderBenchmark.Run(args[1..]);
}
if (args is ["--render3d", ..])
{
    return Benchmarks.Render.BattleRenderBenchmark.Run(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
