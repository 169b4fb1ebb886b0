using Engine.Assets.Manifest;

namespace Engine.Assets.Services;

/// <summary>The manager's built-in-file query: a file is built in when it exists in the package's built-in folder.</summary>
public sealed class BuiltinQueryServices : IBuildinQueryServices
{
    public bool Query(string packageName, string fileName) =>
        PackageFiles.IsSafeFileName(fileName) && PackageFiles.IsSafeFileName(packageName)
        && File.Exists(Path.Combine(AssetPackageManager.Settings.BuiltinRoot, packageName, fileName));
}
