using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Rendering;

namespace Game.BaseSystem.Graphics;

/// <summary>
/// A lightning bolt between two world points: a line made by recursive midpoint displacement in the horizontal
/// plane, redrawn at random every few frames, alive for <see cref="lifeTime"/> seconds from its last reset.
/// </summary>
public sealed class LightningRenderer : Component
{
    public LineRenderer? lineRenderer;
    public Vector3 startPoint;
    public Vector3 endPoint;

    /// <summary>Depth of the subdivision: the bolt has 2^(segmentNum - 1) pieces.</summary>
    public int segmentNum = 6;

    /// <summary>Largest sideways offset of a midpoint, as a share of half its piece's length.</summary>
    public float randomStrength = 0.5f;

    public int redrawFrameInterval = 1;
    public float lifeTime = 1;

    private float _time;
    private int _frame;
    private bool _dead;

    public bool IsDead => _dead;

    public void Reset(Vector3 from, Vector3 to)
    {
        _dead = false;
        _time = 0;
        _frame = 0;
        startPoint = from;
        endPoint = to;
        if (lineRenderer != null)
        {
            lineRenderer.Enabled = true;
        }
        CheckRedraw();
    }

    public void CheckRedraw()
    {
        if (_frame > 0)
        {
            return;
        }
        _frame = redrawFrameInterval;
        lineRenderer?.ClearPositions();
        DrawLightning(startPoint, endPoint, 1);
    }

    protected override void OnEnable() => Reset(startPoint, endPoint);

    protected override void OnDisable()
    {
        if (lineRenderer != null)
        {
            lineRenderer.Enabled = false;
        }
    }

    protected override void OnUpdate()
    {
        if (_dead)
        {
            return;
        }
        _time += Time.DeltaTime;
        if (_time > lifeTime)
        {
            _dead = true;
            if (lineRenderer != null)
            {
                lineRenderer.Enabled = false;
            }
            return;
        }
        _frame--;
        CheckRedraw();
    }

    /// <summary>Numbers from the host's <see cref="GameRandom"/> are drawn depth first, the left half before the right; each leaf adds its two ends.</summary>
    private void DrawLightning(Vector3 from, Vector3 to, int segment)
    {
        if (segment < segmentNum)
        {
            var strength = GameRandom.NextSingle() * randomStrength;
            var angle = GameRandom.NextSingle() * 6.2831855f;
            var offset = Vector3.Distance(from, to) * 0.5f * strength;
            var mid = (from + to) / 2 + new Vector3(offset * MathF.Cos(angle), 0, offset * MathF.Sin(angle));
            DrawLightning(from, mid, segment + 1);
            DrawLightning(mid, to, segment + 1);
            return;
        }
        if (lineRenderer != null)
        {
            lineRenderer.AddPosition(from);
            lineRenderer.AddPosition(to);
        }
    }
}
