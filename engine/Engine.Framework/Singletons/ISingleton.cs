namespace Engine.Framework.Singletons;

/// <summary>Hooks of a singleton owned by the <see cref="SingletonHost"/>.</summary>
public interface ISingleton
{
    void OnCreate(object? createParam);

    /// <summary>Once per frame, before the stepped tasks run.</summary>
    void OnUpdate();

    void OnDestroy();
}
