namespace Engine.Core.Loop;

/// <summary>A per-frame service registered on the host at one phase.</summary>
public interface IFrameSystem
{
    void Step();
}
