namespace Engine.Assets.Services;

/// <summary>The web player's query: every file counts as built in, so nothing is queued for the file cache.</summary>
public sealed class WebQueryServices : IBuildinQueryServices
{
    public bool Query(string packageName, string fileName) => true;
}
