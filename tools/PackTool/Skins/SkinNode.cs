namespace PackTool.Skins;

/// <summary>One field of a generated skin: the node's name, its C# type, and whether it is a list node.</summary>
public sealed record SkinNode(string Name, string TypeName, bool IsList);
