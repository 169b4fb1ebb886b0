namespace Engine.UI.Templates;

/// <summary>A view template that cannot be loaded; the message names the file and, where known, the node.</summary>
public sealed class ViewTemplateException : Exception
{
    public ViewTemplateException(string file, string? nodePath, string problem, Exception? inner = null)
        : base(nodePath == null ? $"{file}: {problem}" : $"{file}: node '{nodePath}': {problem}", inner)
    {
        File = file;
        NodePath = nodePath;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Path of the node from the template root (root name first), or null for file-level problems.</summary>
    public string? NodePath { get; }

    public string Problem { get; }
}
