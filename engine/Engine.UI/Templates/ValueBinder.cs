/*
 * Turns authored JSON into AuthoredValue trees, choosing the conversion by the type of the target
 * member. Bind is the centre: simple types become constants, sprites, textures and nodes become
 * references resolved at instantiation, and lists and plain objects come back to Bind for each
 * element or member. The label passed as what grows on the way, as in "style.colors[1]", so an
 * error points at the exact spot. References are checked against the nodes dictionary, so it must
 * hold the nodes they name before binding starts.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;

namespace Engine.UI.Templates;

/// <summary>Converts authored JSON values into <see cref="AuthoredValue"/> objects for a member type, with errors naming file and node.</summary>
internal sealed class ValueBinder(string file, IReadOnlyDictionary<string, ViewTemplateNode> nodes)
{
    /// <summary>
    /// The order of the tests matters: special types such as Color or Sprite must be caught before
    /// the general object case at the end, which would bind them member by member.
    /// </summary>
    public AuthoredValue Bind(JsonElement json, Type type, ViewTemplateNode node, string what)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // A value for int? is bound as a plain int, since reflection accepts a boxed int for a
            // nullable member.
            return json.ValueKind == JsonValueKind.Null ? new AuthoredValue.Constant(null) : Bind(json, underlying, node, what);
        }
        // Null for a reference type ends here, so the branches below need not handle it for
        // strings, sprites or lists. Null for a plain value type falls through and is reported as
        // an error.
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return new AuthoredValue.Constant(null);
        }
        if (type == typeof(string))
        {
            return new AuthoredValue.Constant(json.ValueKind == JsonValueKind.String ? json.GetString() : throw Fail(node, what, "a string", json));
        }
        if (type == typeof(bool))
        {
            return new AuthoredValue.Constant(json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Fail(node, what, "true or false", json));
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(int) || type == typeof(long))
        {
            return new AuthoredValue.Constant(Number(json, type, node, what));
        }
        if (type.IsEnum)
        {
            return new AuthoredValue.Constant(EnumValue(json, type, node, what));
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Rect))
        {
            return new AuthoredValue.Constant(VectorValue(json, type, node, what));
        }
        if (type == typeof(Color))
        {
            return new AuthoredValue.Constant(ColorValue(json, node, what));
        }
        if (type == typeof(Sprite))
        {
            return SpriteValue(json, node, what);
        }
        if (type == typeof(Texture2D))
        {
            return json.ValueKind == JsonValueKind.String
                ? new AuthoredValue.TextureRef(json.GetString()!, node.Path)
                : throw Fail(node, what, "a texture location string", json);
        }
        // A member of type object reads a JSON object as a node reference; its plain values are
        // handled by the next branch.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || (type == typeof(object) && json.ValueKind == JsonValueKind.Object))
        {
            return Reference(json, type, node, what);
        }
        if (type == typeof(object))
        {
            // With no member type to guide it, a number becomes a double, even when written as 3.
            // Arrays are refused.
            return json.ValueKind switch
            {
                JsonValueKind.String => new AuthoredValue.Constant(json.GetString()),
                JsonValueKind.Number => new AuthoredValue.Constant(json.GetDouble()),
                JsonValueKind.True or JsonValueKind.False => new AuthoredValue.Constant(json.GetBoolean()),
                _ => throw Fail(node, what, "a value or a node reference", json),
            };
        }
        if (ElementType(type) is { } element)
        {
            if (json.ValueKind != JsonValueKind.Array)
            {
                throw Fail(node, what, "an array", json);
            }
            var items = new List<AuthoredValue>();
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                // The index goes into the label, so a fault in the third item of "items" is
                // reported at "items[2]".
                items.Add(Bind(item, element, node, $"{what}[{i++}]"));
            }
            return new AuthoredValue.ListOf(type, element, items);
        }
        // Structs are let in separately because GetConstructor finds nothing for a struct that
        // declares no parameterless constructor, though Activator can still create one. Classes
        // need a public one, and abstract types cannot be created.
        if (json.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null) && !type.IsAbstract)
        {
            return new AuthoredValue.ObjectOf(type, BindMembers(json, type, node, what, null));
        }
        throw new ViewTemplateException(file, node.Path, $"{what}: values of type {type.Name} cannot be authored.");
    }

    /// <summary>Bindings for every member named in <paramref name="json"/> (except <paramref name="skip"/>).</summary>
    public List<(MemberInfo, AuthoredValue)> BindMembers(JsonElement json, Type type, ViewTemplateNode node, string what, string? skip)
    {
        // The JSON must be an object, which Bind checks before calling; EnumerateObject throws on
        // other kinds.
        var result = new List<(MemberInfo, AuthoredValue)>();
        foreach (var prop in json.EnumerateObject())
        {
            // The comparison is exact, case included, and a null skip matches no property.
            if (prop.Name == skip)
            {
                continue;
            }
            var member = MemberAccess.Find(type, prop.Name)
                ?? throw new ViewTemplateException(file, node.Path, $"{what} has no settable property '{prop.Name}'{NearMiss.Ending(prop.Name, AuthoredNames(type, prop.Name))}");
            // Entries keep the order of the JSON. Names are matched ignoring case, so "size" and
            // "Size" give two entries for one member, and ObjectOf then leaves the later value in
            // place.
            result.Add((member, Bind(prop.Value, MemberAccess.TypeOf(member), node, $"{what}.{prop.Name}")));
        }
        return result;
    }

    // Suggestions in the writer's own style: views write property names camelCase or PascalCase.
    private static IEnumerable<string> AuthoredNames(Type type, string written) =>
        MemberAccess.Authored(type).Keys.Select(n => char.IsUpper(written[0]) ? char.ToUpperInvariant(n[0]) + n[1..] : n);

    /// <summary>
    /// Only arrays and List&lt;T&gt; itself count as lists; an interface such as IList&lt;T&gt;, or
    /// a class derived from List&lt;T&gt;, gives null and goes on to the later tests in Bind.
    /// </summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Checks the whole reference at load: its shape, its keys, the node, the component type, and
    /// that the node has such a component. A wrong path therefore fails with the author's node
    /// named, not in the middle of an instantiation.
    /// </summary>
    private AuthoredValue Reference(JsonElement json, Type type, ViewTemplateNode node, string what)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("ref", out var refEl) || refEl.ValueKind != JsonValueKind.String)
        {
            throw Fail(node, what, "a node reference {\"ref\": \"path\"}", json);
        }
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name is not ("ref" or "component"))
            {
                throw new ViewTemplateException(file, node.Path, $"{what}: unknown key '{p.Name}' in a node reference.");
            }
        }
        // Outer slashes are optional, so "/panel/title/" and "panel/title" name the same node.
        var path = refEl.GetString()!.Trim('/');
        if (!nodes.TryGetValue(path, out var target))
        {
            throw new ViewTemplateException(file, node.Path, $"{what}: no node '{path}' in this template{NearMiss.NodeEnding(path, nodes.Keys)}");
        }
        Type? component = null;
        if (json.TryGetProperty("component", out var compEl))
        {
            var name = compEl.ValueKind == JsonValueKind.String ? compEl.GetString()! : throw Fail(node, what, "a component type name", compEl);
            if (!ViewComponentRegistry.TryResolve(name, out component))
            {
                throw new ViewTemplateException(file, node.Path, $"{what}: unknown component type '{name}'{NearMiss.Ending(name, ViewComponentRegistry.Names())}");
            }
            // An object member takes any registered component, while a typed member needs one it
            // can hold.
            if (type != typeof(object) && !type.IsAssignableFrom(component))
            {
                throw new ViewTemplateException(file, node.Path, $"{what}: a {name} is not a {type.Name}.");
            }
        }
        else if (typeof(Component).IsAssignableFrom(type))
        {
            // Without a "component" key the member's own type decides. A SceneObject or object
            // member leaves component null and receives the node itself.
            component = type;
        }
        // Every template node has a rect transform; other components must be authored on the node.
        if (component != null && !typeof(Transform).IsAssignableFrom(component) && !target.Components.Exists(c => c.Type != null && component.IsAssignableFrom(c.Type)))
        {
            throw new ViewTemplateException(file, node.Path, $"{what}: node '{target.Path}' has no {component.Name}.");
        }
        return new AuthoredValue.NodeRef(path, component);
    }

    private AuthoredValue SpriteValue(JsonElement json, ViewTemplateNode node, string what)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            return new AuthoredValue.SpriteRef(json.GetString()!, default, node.Path);
        }
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("location", out var loc) && loc.ValueKind == JsonValueKind.String)
        {
            // A border left out stays default, which SpriteRef reads as keeping the sprite's own
            // border.
            var border = json.TryGetProperty("border", out var b) ? (Vector4)VectorValue(b, typeof(Vector4), node, what + ".border") : default;
            return new AuthoredValue.SpriteRef(loc.GetString()!, border, node.Path);
        }
        throw Fail(node, what, "a sprite location string or {\"location\": ..., \"border\": [l, b, r, t]}", json);
    }

    private object Number(JsonElement json, Type type, ViewTemplateNode node, string what)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            throw Fail(node, what, "a number", json);
        }
        if (type == typeof(int))
        {
            // TryGetInt32 fails for fractions such as 1.5 and for values out of range such as
            // 3000000000, and both get this error.
            return json.TryGetInt32(out var i) ? i : throw Fail(node, what, "a whole number", json);
        }
        if (type == typeof(long))
        {
            return json.TryGetInt64(out var l) ? l : throw Fail(node, what, "a whole number", json);
        }
        // The cast to object keeps the float boxed as a float. Without it the conditional would
        // widen both sides to double, and reflection refuses to store a boxed double in a float
        // member.
        return type == typeof(float) ? (object)json.GetSingle() : json.GetDouble();
    }

    private object EnumValue(JsonElement json, Type type, ViewTemplateNode node, string what)
    {
        // Names match ignoring case. TryParse also accepts digits and comma-separated names, so
        // IsDefined is needed to turn away results the enum does not declare.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), true, out var parsed) && Enum.IsDefined(type, parsed!))
        {
            return parsed!;
        }
        // The number is first converted to the enum type, since IsDefined needs a value of that
        // type or of its underlying type.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n)))
        {
            return Enum.ToObject(type, n);
        }
        throw Fail(node, what, "one of " + string.Join(", ", Enum.GetNames(type)), json);
    }

    private object VectorValue(JsonElement json, Type type, ViewTemplateNode node, string what)
    {
        // A quaternion is authored as three angles, not four components; Vector4 and Rect take
        // four numbers.
        var n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) || type == typeof(Quaternion) ? 3 : 4;
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != n)
        {
            throw Fail(node, what, $"an array of {n} numbers", json);
        }
        Span<float> v = stackalloc float[4];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The length check above keeps i within the four slots.
            v[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw Fail(node, what, $"an array of {n} numbers", json);
        }
        if (type == typeof(Vector2))
        {
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Quaternion))
        {
            // The angles are degrees in x, y, z order, but the call takes yaw (y), pitch (x) and
            // roll (z), hence the swapped indexes. For example, [0, 90, 0] is a quarter turn about
            // the y axis.
            return Quaternion.CreateFromYawPitchRoll(v[1] * Mathf.Deg2Rad, v[0] * Mathf.Deg2Rad, v[2] * Mathf.Deg2Rad);
        }
        return type == typeof(Rect) ? new Rect(v[0], v[1], v[2], v[3]) : new Vector4(v[0], v[1], v[2], v[3]);
    }

    public Color ColorValue(JsonElement json, ViewTemplateNode node, string what)
    {
        // A string that does not parse is not an array either, so it drops to the error at the
        // end.
        if (json.ValueKind == JsonValueKind.String && Color.TryParse(json.GetString(), out var c))
        {
            return c;
        }
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4)
        {
            // Starting from ones makes alpha optional: [1, 0.5, 0] gives an alpha of 1.
            Span<float> v = [1, 1, 1, 1];
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                v[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw Fail(node, what, "a colour", json);
            }
            return new Color(v[0], v[1], v[2], v[3]);
        }
        throw Fail(node, what, "a colour (\"#rrggbb\", \"#rrggbbaa\", a name, or [r, g, b, a] in 0..1)", json);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// a conditional expression and the compiler sees that the path ends.
    /// </summary>
    private ViewTemplateException Fail(ViewTemplateNode node, string what, string expected, JsonElement got)
    {
        var text = got.GetRawText();
        // Long JSON is cut to 40 characters plus "...", so a whole object given by mistake does
        // not swamp the message.
        if (text.Length > 40)
        {
            text = text[..40] + "...";
        }
        return new ViewTemplateException(file, node.Path, $"{what}: expected {expected}, got {text}.");
    }
}
