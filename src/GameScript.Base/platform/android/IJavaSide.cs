namespace Game.BaseSystem.Android;

/// <summary>
/// The Android application's Java side as seen from managed code: static methods of Java classes and
/// methods of the current activity, called by name with string arguments.
/// A failure on the Java side surfaces as <see cref="JavaException"/>.
/// </summary>
public interface IJavaSide
{
    /// <summary>Calls a static method of a Java class; returns its string result, or null for a void method.</summary>
    string? CallStatic(string className, string methodName, params string[] args);

    /// <summary>Calls a method of the current activity; returns its string result, or null for a void method.</summary>
    string? CallActivity(string methodName, params string[] args);
}
