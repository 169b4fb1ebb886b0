namespace Engine.Core.Tests;

public sealed class HostStateTests : HostFixture
{
    private sealed class Counter : IDisposable
    {
        public int Value;
        public bool Disposed;

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Each_host_builds_its_own_state_and_disposes_it_with_itself()
    {
        Assert.Null(HostState<Counter>.Existing);
        HostState<Counter>.Value.Value = 5;
        var first = HostState<Counter>.Value;
        Assert.Same(first, HostState<Counter>.Existing);

        using var next = new GameHost();

        Assert.True(first.Disposed);
        Assert.Null(HostState<Counter>.Existing);
        Assert.Equal(0, HostState<Counter>.Value.Value);
    }

    [Fact]
    public void Without_a_host_the_state_is_refused_with_the_owner_named()
    {
        Host.Dispose();

        var e = Assert.Throws<InvalidOperationException>(() => HostState<Counter>.Value);
        Assert.Contains("HostStateTests needs a running GameHost", e.Message);
        Assert.Null(HostState<Counter>.Existing);
    }
}
