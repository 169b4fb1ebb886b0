namespace Engine.Framework.Tweens;

/// <summary>
/// Names one play of a tween. It stays harmless after the tween ends, even when its pooled nodes are
/// reused by a later play. <c>default</c> is no tween.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    internal TweenHandle(TweenNode node, int id)
    {
        Node = node;
        Id = id;
    }

    public static TweenHandle None => default;

    public bool IsPlaying => Node != null && Node.Playing && Node.PlayId == Id;

    internal TweenNode? Node { get; }

    internal int Id { get; }

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    public bool Equals(TweenHandle other) => ReferenceEquals(Node, other.Node) && Id == other.Id;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Node, Id);
}
