/*
 * Builds a JSON Schema document as a tree of JsonObjects and returns it as indented text. Generate
 * collects the definitions: fixed ones for vectors, nodes, references and sprites, plus one for
 * each component type that passes the filter. ComponentProperties goes through a type's authored
 * members, and Value and Kind translate each member's type into the JSON it accepts. Definitions
 * point at each other through Ref, which is what lets a node contain nodes. Each helper returns a
 * new object because a JsonNode can have only one parent.
 */
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;

namespace Engine.UI.Templates;

/// <summary>
/// The JSON schema of view templates, written from the component registry: each registered component with the
/// properties views may set on it and the kind of value each takes, so an editor flags a misspelt key or a wrong value
/// as it is typed. The loader stays the judge (it also checks node references and parts); the schema is its preview.
/// </summary>
public static class ViewSchema
{
    private const string DEFS = "#/$defs/";
    /// <summary>
    /// Keeps component definitions apart from the fixed ones: a component registered as "reference"
    /// gets "component-reference" and does not overwrite "reference".
    /// </summary>
    private const string COMPONENT_PREFIX = "component-";

    /// <summary>The schema text for the components the registry knows now (load the game modules first) that <paramref name="describe"/> takes.</summary>
    public static string Generate(Func<Type, bool> describe)
    {
        // All also scans newly loaded assemblies. Sorting by ordinal order keeps the output the
        // same from run to run, whatever order the types were registered in.
        var components = new SortedDictionary<string, Type>(ViewComponentRegistry.All().Where(c => describe(c.Value)).ToDictionary(), StringComparer.Ordinal);
        var defs = new JsonObject
        {
            ["vec2"] = Numbers(2),
            ["vec3"] = Numbers(3),
            ["vec4"] = Numbers(4),
            ["node"] = Node(),
            ["component"] = Component(components.Keys),
            ["reference"] = Reference(),
            ["sprite"] = SpriteObject(),
            ["shared"] = new JsonObject
            {
                ["type"] = "object",
                ["additionalProperties"] = false,
                ["required"] = new JsonArray("shared"),
                ["properties"] = new JsonObject { ["shared"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 } },
                ["description"] = "Stands for the shared part Views/Shared/<name>.json (a clip, a controller, any value).",
            },
            ["value"] = new JsonObject
            {
                ["description"] = "A number, bool, string (text, enum name, colour \"#rrggbb[aa]\", sprite or texture location), array (vector, colour, rect, list), node reference, sprite with border, or a nested object (clips, states, table entries).",
            },
        };
        // The names must be the same set that was given to Component above, since each of its
        // branches refers to one of these definitions.
        foreach (var (name, type) in components)
        {
            defs[COMPONENT_PREFIX + name] = ComponentProperties(type);
        }
        var schema = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["$id"] = "view.schema.json",
            ["title"] = "View template",
            ["description"] = "One authored view: a hierarchy of UI nodes with rect transforms and components. Written by \"PackTool gen-schema\" from the view components of the engine, the base layer and the game module; the loader checks the same and reports errors naming the file and node.",
            ["type"] = "object",
            ["additionalProperties"] = false,
            ["required"] = new JsonArray("root"),
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["name"] = new JsonObject
                {
                    ["type"] = "string",
                    ["description"] = "View name; the skin generated from the root's node table (ScriptViewSkin) is named after it with the suffix Skin. A node table on another node (a list item template) makes that item's skin, named after its exportId, else the node's name, with the suffix. Defaults to the root node's name.",
                },
                ["root"] = Ref("node"),
            },
            ["$defs"] = defs,
        };
        return schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
    }

    private static JsonObject Ref(string def) => new() { ["$ref"] = DEFS + def };

    /// <summary>
    /// An array of exactly n numbers, as both limits are n: with 3, [0, 90, 0] passes while [0, 90]
    /// does not.
    /// </summary>
    private static JsonObject Numbers(int n) => new()
    {
        ["type"] = "array",
        ["items"] = new JsonObject { ["type"] = "number" },
        ["minItems"] = n,
        ["maxItems"] = n,
    };

    /// <summary>
    /// Unknown keys are refused on the node and on its rect, so a key that the loader learns to
    /// read must be added here too, or editors will flag it. The name may not contain a slash
    /// because node references use it to separate the steps of a path, as in "panel/title".
    /// </summary>
    private static JsonObject Node()
    {
        var rect = new JsonObject();
        foreach (var key in (string[])["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "offsetMin", "offsetMax"])
        {
            rect[key] = Ref("vec2");
        }
        rect["scale"] = Ref("vec3");
        // Written out instead of using Ref because it needs a description beside the reference,
        // which this draft of JSON Schema allows.
        rect["rotation"] = new JsonObject { ["$ref"] = DEFS + "vec3", ["description"] = "Euler angles in degrees." };
        return new JsonObject
        {
            ["type"] = "object",
            ["additionalProperties"] = false,
            ["required"] = new JsonArray("name"),
            ["properties"] = new JsonObject
            {
                ["name"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["pattern"] = "^[^/]+$" },
                ["view"] = new JsonObject
                {
                    ["type"] = "string",
                    ["minLength"] = 1,
                    ["description"] = "A shared sub-view (Views/Shared/<name>.json, a node object): its components and children come first, its rect and flags fill in what this node does not set.",
                },
                ["active"] = new JsonObject { ["type"] = "boolean", ["default"] = true },
                ["layer"] = new JsonObject
                {
                    ["type"] = "integer",
                    ["minimum"] = 0,
                    ["maximum"] = 31,
                    ["description"] = "Render layer; inherited from the parent when absent (5 is drawn by the UI camera, 2 is not).",
                },
                ["tag"] = new JsonObject { ["type"] = "string" },
                ["rect"] = new JsonObject
                {
                    ["description"] = "The node's rectangle, or \"fill\": stretched over the whole parent. Offsets apply after sizeDelta and anchoredPosition.",
                    ["anyOf"] = new JsonArray(
                        new JsonObject { ["const"] = ViewTemplateLoader.FILL_RECT },
                        new JsonObject { ["type"] = "object", ["additionalProperties"] = false, ["properties"] = rect }),
                },
                ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
                ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("node") },
            },
        };
    }

    // One branch per registered name; a full type name ("Namespace.Type") is accepted with any keys.
    private static JsonObject Component(IEnumerable<string> names)
    {
        var branches = new JsonArray();
        var known = new JsonArray();
        foreach (var name in names)
        {
            known.Add(name);
            // The condition also requires "type": a "properties" test passes when the key is
            // missing, so without it a component lacking a type would match all the branches at
            // once and bury the real error.
            branches.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["required"] = new JsonArray("type"), ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = name } } },
                ["then"] = Ref(COMPONENT_PREFIX + name),
            });
        }
        // A type passes if it is a known name or contains a dot. "Button" needs to be in the list,
        // while "Game.Views.Badge" passes by its dot and, when no branch has that name, its other
        // keys are not checked.
        return new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("type"),
            ["description"] = "A component: \"type\" is a registered short name or a full type name; the other keys are its properties (camelCase or PascalCase).",
            ["properties"] = new JsonObject
            {
                ["type"] = new JsonObject
                {
                    ["type"] = "string",
                    ["anyOf"] = new JsonArray(new JsonObject { ["enum"] = known }, new JsonObject { ["pattern"] = "\\." }),
                },
            },
            ["allOf"] = branches,
        };
    }

    /// <summary>
    /// Lists the settable members of one component type and refuses all other keys, which is how a
    /// misspelt property gets flagged.
    /// </summary>
    private static JsonObject ComponentProperties(Type type)
    {
        // An empty schema accepts anything. The key has to be listed because additional properties
        // are refused below, and its value is already checked by the component definition.
        var properties = new JsonObject { ["type"] = new JsonObject() };
        var pascal = new JsonObject();
        foreach (var (name, member) in MemberAccess.Authored(type))
        {
            // A shared reference may stand in for the value, since parts are filled in before the
            // template is read.
            var value = new JsonObject { ["anyOf"] = new JsonArray(Value(MemberAccess.TypeOf(member)), Ref("shared")) };
            properties[name] = value;
            // Accepts the same property with a capital first letter: "spacing" gives the pattern
            // ^Spacing$, anchored so that longer names do not match. The value is cloned because
            // the first copy already belongs to the properties object.
            pascal["^" + char.ToUpperInvariant(name[0]) + name[1..] + "$"] = value.DeepClone();
        }
        return new JsonObject
        {
            ["description"] = type.FullName,
            ["type"] = "object",
            ["properties"] = properties,
            ["patternProperties"] = pascal,
            ["additionalProperties"] = false,
        };
    }

    /// <summary>The values the loader turns into a member of <paramref name="type"/>; null as well wherever the member can hold it.</summary>
    private static JsonObject Value(Type type)
    {
        // Kind is given the type inside a Nullable, as the wrapper matches none of its cases. So
        // int gives an integer, int? gives an integer or null, and string, being a reference type,
        // gives a string or null.
        var underlying = Nullable.GetUnderlyingType(type);
        var kind = Kind(underlying ?? type);
        return underlying != null || !type.IsValueType ? new JsonObject { ["anyOf"] = new JsonArray(kind, new JsonObject { ["type"] = "null" }) } : kind;
    }

    /// <summary>
    /// Chooses the schema by the member's type without regard to null, which Value adds. The first
    /// matching case wins, and a type with no case of its own ends up as an object with free keys.
    /// </summary>
    private static JsonObject Kind(Type type)
    {
        if (type == typeof(string))
        {
            return new JsonObject { ["type"] = "string" };
        }
        if (type == typeof(bool))
        {
            return new JsonObject { ["type"] = "boolean" };
        }
        if (type == typeof(int) || type == typeof(long))
        {
            return new JsonObject { ["type"] = "integer" };
        }
        if (type == typeof(float) || type == typeof(double))
        {
            return new JsonObject { ["type"] = "number" };
        }
        if (type.IsEnum)
        {
            var names = new JsonArray();
            foreach (var n in Enum.GetNames(type))
            {
                names.Add(n);
            }
            // Names must be spelt as in the enum; an integer passes as well, including one that
            // has no name.
            return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["enum"] = names }, new JsonObject { ["type"] = "integer" }) };
        }
        if (type == typeof(Vector2))
        {
            return Ref("vec2");
        }
        // A rotation is written as three numbers here, not as the four parts of a quaternion.
        if (type == typeof(Vector3) || type == typeof(Quaternion))
        {
            return Ref("vec3");
        }
        if (type == typeof(Vector4) || type == typeof(Rect))
        {
            return Ref("vec4");
        }
        if (type == typeof(Color))
        {
            // Either a string or an array passes. The exact forms are only described, not checked,
            // so a wrong colour text is left for the loader to report.
            return new JsonObject { ["type"] = new JsonArray("string", "array"), ["description"] = "\"#rrggbb\", \"#rrggbbaa\", a name, or [r, g, b, a] in 0..1" };
        }
        if (type == typeof(Sprite))
        {
            return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "string" }, Ref("sprite")) };
        }
        if (type == typeof(Texture2D))
        {
            return new JsonObject { ["type"] = "string" };
        }
        // Scene objects and all component types share one reference shape, so the schema does not
        // check that the node named really has a component of the wanted type.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            return Ref("reference");
        }
        if (type == typeof(object))
        {
            // The "value" definition holds only a description, so it restricts nothing and any
            // JSON passes.
            return Ref("value");
        }
        // Finds the element type of an array or of exactly List<T>; other collection types give
        // null and fall through to the plain object. Elements go back through Value, so string[]
        // becomes an array whose items are strings or null.
        var element = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element != null)
        {
            return new JsonObject { ["type"] = "array", ["items"] = Value(element) };
        }
        return new JsonObject { ["type"] = "object" };
    }

    /// <summary>
    /// Only "ref" is required, and it has no minimum length because the empty path means the root.
    /// </summary>
    private static JsonObject Reference() => new()
    {
        ["type"] = "object",
        ["additionalProperties"] = false,
        ["required"] = new JsonArray("ref"),
        ["properties"] = new JsonObject
        {
            ["ref"] = new JsonObject { ["type"] = "string", ["description"] = "Path of a node below the root (\"\" is the root itself), e.g. \"panel/title\"." },
            ["component"] = new JsonObject { ["type"] = "string", ["description"] = "The component of that node to refer to; without it the node itself (or the component of the property's type)." },
        },
    };

    /// <summary>
    /// The long form of a sprite, for when a border is given; a plain string is accepted beside it
    /// in Kind.
    /// </summary>
    private static JsonObject SpriteObject() => new()
    {
        ["type"] = "object",
        ["additionalProperties"] = false,
        ["required"] = new JsonArray("location"),
        ["properties"] = new JsonObject
        {
            ["location"] = new JsonObject { ["type"] = "string" },
            ["border"] = new JsonObject { ["$ref"] = DEFS + "vec4", ["description"] = "Nine-slice border in pixels: left, bottom, right, top." },
        },
    };
}
