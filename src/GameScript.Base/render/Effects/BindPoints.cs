using Engine.Core.Scene;

namespace Game.BaseSystem;

/// <summary>Named attachment points of a character (over the head, head, middle, feet, fire points); unset ones are the character itself.</summary>
public sealed class BindPoints : Component
{
    public Transform? HeadUI;
    public Transform? Head;
    public Transform? Middle;
    public Transform? Foot;
    public Transform? FirePoint;
    public Transform? FirePoint2;
    public Transform? Root;

    protected override void OnAwake()
    {
        Root = Transform;
        HeadUI ??= Transform;
        Head ??= Transform;
        Middle ??= Transform;
        Foot ??= Transform;
        FirePoint ??= Transform;
        FirePoint2 ??= Transform;
    }
}
