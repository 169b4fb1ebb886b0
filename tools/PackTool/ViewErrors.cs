using Engine.UI.Templates;

namespace PackTool;

/// <summary>
/// Writes a broken view as a build error line ("FILE: error: node 'PATH': PROBLEM"), the form MSBuild lifts out of a
/// command's output, so `dotnet build` shows the file and the node at any verbosity.
/// </summary>
public static class ViewErrors
{
    /// <summary>The error line of <paramref name="e"/>; its file is taken relative to <paramref name="folder"/> when one is given.</summary>
    public static string Line(ViewTemplateException e, string? folder = null)
    {
        var file = folder == null ? e.File : Path.GetFullPath(Path.Combine(folder, e.File));
        return e.NodePath == null ? $"{file}: error: {e.Problem}" : $"{file}: error: node '{e.NodePath}': {e.Problem}";
    }
}
