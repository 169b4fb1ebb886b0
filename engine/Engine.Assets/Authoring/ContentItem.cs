namespace Engine.Assets.Authoring;

/// <summary>One asset found in the content folder, with the bundle it goes to and its extra files.</summary>
public sealed record ContentItem(string Location, string EntryName, PackGroup Group, string BundleName, IReadOnlyList<string> Companions);
