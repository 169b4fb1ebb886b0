using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Scene;

namespace GameLogic.Widgets;

/// <summary>Walks an ellipse around a centre in the scene, so its name plate has something to follow.</summary>
public sealed class Walker : Component
{
    public Vector3 centre;
    public Vector2 radius = new(1.5f, 0.8f);

    /// <summary>Turns per second; negative walks the other way.</summary>
    public float speed = 0.15f;

    private float _angle;

    protected override void OnUpdate()
    {
        _angle += speed * MathF.Tau * Time.DeltaTime;
        Transform.Position = centre + new Vector3(MathF.Cos(_angle) * radius.X, MathF.Sin(_angle) * radius.Y, 0);
    }
}
