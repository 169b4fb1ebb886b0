namespace Engine.Assets.Services;

/// <summary>What the decryption service is told about the bundle it opens.</summary>
public readonly record struct DecryptFileInfo(string BundleName, string FilePath);
