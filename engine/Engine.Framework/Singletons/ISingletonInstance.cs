namespace Engine.Framework.Singletons;

/// <summary>Lets the host release a singleton's static accessor after its destroy hook.</summary>
internal interface ISingletonInstance
{
    void Release();
}
