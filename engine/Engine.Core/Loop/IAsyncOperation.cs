namespace Engine.Core.Loop;

/// <summary>
/// Work that finishes in a later frame. A stepped task that yields one resumes once it is done.
/// Lives in the core so that every engine module can offer its operations to stepped tasks.
/// </summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>0 to 1.</summary>
    float Progress { get; }
}
