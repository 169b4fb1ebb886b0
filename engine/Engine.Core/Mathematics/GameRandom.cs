using Engine.Core.Loop;

namespace Engine.Core.Mathematics;

/// <summary>
/// The running host's random numbers for everything that shows on screen (camera shake, lightning, particles, a
/// game's fights). One generator per host: two hosts seeded alike and stepped alike draw the same numbers, so a
/// test or a recorded run sees the same pictures every time. Unseeded, a host starts from a seed of its own,
/// readable in <see cref="Seed"/> so a run can be repeated.
/// </summary>
public static class GameRandom
{
    /// <summary>The seed the running host's generator started from (or was last reset to).</summary>
    public static int Seed => HostState<State>.Value.Seed;

    /// <summary>Starts the running host's generator again from <paramref name="seed"/>.</summary>
    public static void SetSeed(int seed) => HostState<State>.Value.Reset(seed);

    /// <summary>A number in [0, 1).</summary>
    public static float NextSingle() => HostState<State>.Value.Random.NextSingle();

    /// <summary>A whole number in [0, <paramref name="maxExclusive"/>).</summary>
    public static int Next(int maxExclusive) => HostState<State>.Value.Random.Next(maxExclusive);

    /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public static float Range(float min, float max) => min + (max - min) * NextSingle();

    private sealed class State
    {
        public State() => Reset(System.Random.Shared.Next());

        public int Seed { get; private set; }

        public Random Random { get; private set; } = null!;

        public void Reset(int seed)
        {
            Seed = seed;
            Random = new Random(seed);
        }
    }
}
