namespace Game.Desktop.Flow;

/// <summary>A built sample content: the content-server folder, the client's built-in folder and the served version.</summary>
public sealed record SampleContent(string CdnRoot, string BuiltinRoot, string Version);
