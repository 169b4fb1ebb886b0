using System.Runtime;
using Engine.Core.Loop;

namespace Engine.Core.Tests;

public class CodeWarmupTests
{
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task After_the_warm_up_a_first_call_into_a_generic_over_a_struct_compiles_nothing()
    {
        // The list's constructor and type initialiser run here, before the count is taken.
        var list = new List<WarmedPoint> { new(1, 2) };
        await CodeWarmup.Start(2, static () => [typeof(CodeWarmupTests).Assembly]).WaitAsync(_patience);

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var copy = WarmedCalls.Copy(list);
        var first = WarmedCalls.FirstTime([DateTime.UnixEpoch]);
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(new WarmedPoint(1, 2), Assert.Single(copy));
        Assert.Equal(DateTime.UnixEpoch, first);
        // The callers, the list's ToArray for this struct and this assembly's generic over the runtime's struct were
        // all compiled by the workers.
        Assert.Equal(0, compiled);
    }

    [Fact]
    public void No_workers_finish_at_once()
    {
        Assert.True(CodeWarmup.Start(0, static () => throw new InvalidOperationException("not asked")).IsCompletedSuccessfully);
    }

    private readonly record struct WarmedPoint(int X, int Y);

    private static class WarmedCalls
    {
        public static WarmedPoint[] Copy(List<WarmedPoint> list) => list.ToArray();

        public static DateTime FirstTime(DateTime[] times) => First(times);

        private static T First<T>(T[] items) => items[0];
    }
}
