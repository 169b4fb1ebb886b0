namespace Game.BaseSystem.Android;

/// <summary>An exception raised on the Java side of a bridge call, carrying the Java exception's text.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
