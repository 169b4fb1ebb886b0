namespace Engine.Assets.Authoring;

/// <summary>An asset the build writes from the content instead of taking it from a file (the atlas index).</summary>
public sealed record GeneratedAsset(string Location, string EntryName, string Type, byte[] Data, bool Builtin);
