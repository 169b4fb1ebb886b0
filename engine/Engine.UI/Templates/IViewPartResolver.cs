namespace Engine.UI.Templates;

/// <summary>
/// Supplies the shared parts that view templates use by asset name: animation clips, controllers and sub-views
/// written once and referenced by many views.
/// </summary>
public interface IViewPartResolver
{
    /// <summary>The part's JSON text, or null when there is no part of that name.</summary>
    string? ReadPart(string name);
}
