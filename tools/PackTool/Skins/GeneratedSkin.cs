namespace PackTool.Skins;

/// <summary>One generated skin class: its name, the node of the view whose table it binds, and its C# source.</summary>
public sealed record GeneratedSkin(string ClassName, string NodePath, string Source);
