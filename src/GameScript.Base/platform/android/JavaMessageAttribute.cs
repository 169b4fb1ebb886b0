namespace Game.BaseSystem.Android;

/// <summary>
/// Marks a public method of a receiver component as a message the Java side may send by name. The bridge calls
/// nothing else, so a message cannot reach a lifecycle hook or any other method that happens to share its name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class JavaMessageAttribute : Attribute
{
}
