using Engine.Core.Mathematics;

namespace Engine.Core.Graphics;

/// <summary>A piece of text in one colour (rich text is a list of runs).</summary>
public readonly record struct TextRun(string Text, Color Color);
