namespace Engine.Assets.Services;

/// <summary>Answers whether a package file ships in the application's built-in folder.</summary>
public interface IBuildinQueryServices
{
    bool Query(string packageName, string fileName);
}
