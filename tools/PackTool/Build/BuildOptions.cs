using Engine.Assets.Services;

namespace PackTool.Build;

/// <summary>Settings of one package build.</summary>
public sealed class BuildOptions
{
    public required string ContentRoot { get; init; }

    /// <summary>Content-server root; the package goes to "{root}/{PackPlatform}/{PackType}/".</summary>
    public required string OutputRoot { get; init; }

    public required string Version { get; init; }

    /// <summary>The client's built-in folder; the package's built-in files go to "{folder}/{package}/". None when null.</summary>
    public string? BuiltinRoot { get; init; }

    /// <summary>Game modules whose view components the views may use (the engine's and the base layer's are always known).</summary>
    public IReadOnlyList<string> Modules { get; init; } = [];

    public string PackPlatform { get; init; } = "StandaloneWindows64";

    public string PackType { get; init; } = "norvel";

    public byte XorKey { get; init; } = BundleScrambling.DEFAULT_XOR_KEY;

    public string ServerFolder => Path.Combine(OutputRoot, PackPlatform, PackType);
}
