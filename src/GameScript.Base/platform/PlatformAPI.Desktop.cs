namespace Game.BaseSystem;

public static partial class PlatformAPI
{
    // The desktop build's adapter; a platform build supplies its own file in place of this one.
    private static IPlatformAPI CreateAdapter() => new WindowsAPIAgent();
}
