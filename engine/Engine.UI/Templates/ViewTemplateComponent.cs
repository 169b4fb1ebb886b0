using System.Text.Json;

namespace Engine.UI.Templates;

/// <summary>A component of a template node: its type name, the resolved type and its authored values.</summary>
public sealed class ViewTemplateComponent
{
    internal ViewTemplateComponent(string typeName, JsonElement values)
    {
        TypeName = typeName;
        Values = values;
    }

    /// <summary>The name as written ("Image", or a registered or full type name).</summary>
    public string TypeName { get; }

    /// <summary>The component type; null in a parsed-only template.</summary>
    public Type? Type { get; internal set; }

    /// <summary>The authored values as written (the component object without "type").</summary>
    public JsonElement Values { get; }

    internal List<(System.Reflection.MemberInfo Member, AuthoredValue Value)> Bindings { get; } = [];
}
