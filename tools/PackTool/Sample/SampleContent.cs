namespace PackTool.Sample;

/// <summary>
/// A built sample content: the content-server folder, the client's built-in folder, the served version,
/// and the public key its game-logic module was signed with.
/// </summary>
public sealed record SampleContent(string CdnRoot, string BuiltinRoot, string Version, string ModulePublicKeyPem);
