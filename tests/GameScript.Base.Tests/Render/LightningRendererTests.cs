/*
 * Checks the points LightningRenderer writes into a LineRenderer, and when it redraws and ends.
 * Points come in pairs, the start and end of each piece, so neighbouring pieces repeat the point
 * they share. The Bolt helper seeds GameRandom just before activation, since the bolt draws its
 * numbers when it is enabled and the expected middle is computed from the same seed.
 */
using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Rendering;
using Game.BaseSystem.Graphics;

namespace GameScript.Base.Tests.Render;

public sealed class LightningRendererTests : IDisposable
{
    private const int SEED = 42;
    private static readonly Vector3 _from = new(-4, 1, 0);
    private static readonly Vector3 _to = new(4, 1, 2);

    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private static (LightningRenderer Bolt, LineRenderer Line) Bolt(int segments = 6, int redrawEvery = 1)
    {
        var obj = new SceneObject("Bolt");
        obj.SetActive(false);
        var line = obj.AddComponent<LineRenderer>();
        var bolt = obj.AddComponent<LightningRenderer>();
        bolt.lineRenderer = line;
        bolt.startPoint = _from;
        bolt.endPoint = _to;
        bolt.segmentNum = segments;
        bolt.redrawFrameInterval = redrawEvery;
        GameRandom.SetSeed(SEED);
        obj.SetActive(true);
        return (bolt, line);
    }

    private static Vector3[] Points(LineRenderer line) => Enumerable.Range(0, line.PositionCount).Select(line.GetPosition).ToArray();

    [Fact]
    public void The_default_bolt_is_32_pieces_in_order_from_start_to_end_displaced_in_the_horizontal_plane()
    {
        var (_, line) = Bolt();
        var points = Points(line);

        // Six segments give 32 pieces of two points each, and one segment gives a single piece:
        // the count doubles with each further segment.
        Assert.Equal(64, points.Length);
        Assert.Equal(_from, points[0]);
        Assert.Equal(_to, points[^1]);
        // Between 32 pieces there are 31 joints, and each piece must start exactly where the one
        // before it ended.
        for (var k = 0; k < 31; k++)
        {
            Assert.Equal(points[2 * k + 1], points[2 * k + 2]);
        }
        Assert.All(points, p => Assert.Equal(1, p.Y));
        // The first two numbers drawn place the middle of the whole bolt, where the left half ends.
        var random = new Random(SEED);
        // The order of the draws matters: strength first, in the range 0 to 0.5, then the angle
        // over a full turn. The ends are about 8.25 apart, so the middle moves by at most about
        // 2.06.
        var strength = random.NextSingle() * 0.5f;
        var angle = random.NextSingle() * 6.2831855f;
        var offset = Vector3.Distance(_from, _to) * 0.5f * strength;
        var mid = (_from + _to) / 2 + new Vector3(offset * MathF.Cos(angle), 0, offset * MathF.Sin(angle));
        // Index 31 is the end of the sixteenth piece, which closes the left half.
        Assert.True(Vector3.Distance(mid, points[31]) < 1e-4f, $"middle {points[31]}, expected {mid}");
        Assert.Equal(points[31], points[32]);
    }

    [Fact]
    public void One_segment_is_a_straight_piece()
    {
        var (_, line) = Bolt(segments: 1);
        Assert.Equal([_from, _to], Points(line));
    }

    [Fact]
    public void The_bolt_redraws_every_interval_and_switches_its_line_off_when_its_life_is_over()
    {
        var (bolt, line) = Bolt(redrawEvery: 2);
        var first = Points(line);
        // With an interval of 2 the first frame must leave the points alone, and the second
        // replaces them.
        _host.Step(0.25f);
        Assert.Equal(first, Points(line));
        _host.Step(0.25f);
        var second = Points(line);
        Assert.NotEqual(first, second);
        Assert.Equal(64, second.Length);

        // Together with the two frames before, this makes 1.25 s, past the end of the bolt's life.
        _host.RunFrames(3, 0.25f);
        Assert.True(bolt.IsDead);
        Assert.False(line.Enabled);

        // Enabling again gives it a new life.
        bolt.Enabled = false;
        bolt.Enabled = true;
        Assert.False(bolt.IsDead);
        Assert.True(line.Enabled);
    }
}
