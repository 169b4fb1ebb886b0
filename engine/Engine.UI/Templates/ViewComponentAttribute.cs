namespace Engine.UI.Templates;

/// <summary>Makes a component type usable in view templates under a short name, without registering it in code.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ViewComponentAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
