namespace PackTool.Skins;

/// <summary>
/// One field of a generated skin: the node's name, its C# type, whether it is a list node, and its position in its
/// table list (the predicted index; entries without a field still take a position).
/// </summary>
public sealed record SkinNode(string Name, string TypeName, bool IsList, int TableIndex);
