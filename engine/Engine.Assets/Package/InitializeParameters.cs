namespace Engine.Assets.Package;

/// <summary>Parameters of <see cref="ResourcePackage.InitializeAsync"/>; the subclass chooses the play mode.</summary>
public abstract class InitializeParameters
{
    public abstract PlayMode PlayMode { get; }
}
