/*
 * Holds values that ValueBinder builds from JSON once at load and that yield live objects each
 * time Create runs. Constants hand back what was stored, sprite and texture references go through
 * the context's resolver, node references look in its path table, and lists and objects call
 * Create on their children in turn. The table must already hold a node when a reference to it is
 * created.
 */
using System.Collections;
using System.Reflection;
using Engine.Core.Diagnostics;
using Engine.Core.Graphics;

namespace Engine.UI.Templates;

/// <summary>
/// An authored value, converted once at load and turned into a live value at each instantiation
/// (references to nodes and sprites can only be resolved then).
/// </summary>
internal abstract class AuthoredValue
{
    public abstract object? Create(InstantiateContext ctx);

    /// <summary>
    /// The same stored object is returned at every call, so a mutable reference kept here would be
    /// shared by all the views instantiated from the template.
    /// </summary>
    public sealed class Constant(object? value) : AuthoredValue
    {
        public override object? Create(InstantiateContext ctx) => value;
    }

    public sealed class SpriteRef(string location, System.Numerics.Vector4 border, string nodePath) : AuthoredValue
    {
        public override object? Create(InstantiateContext ctx)
        {
            var sprite = ctx.Resolver?.ResolveSprite(location);
            if (sprite == null)
            {
                // Having no resolver at all ends here too: the member gets null and instantiation
                // goes on.
                Log.Warning($"{ctx.File}: node '{nodePath}': sprite '{location}' not found.");
                return null;
            }
            // A default border means none was authored, so the sprite keeps its own. Another
            // border goes into a new Sprite over the same texture, because the resolver may hand
            // the same cached sprite to other nodes.
            return border == default || sprite.Border == border
                ? sprite
                : new Sprite(sprite.Texture, sprite.Rect, sprite.Pivot, border, sprite.Name);
        }
    }

    public sealed class TextureRef(string location, string nodePath) : AuthoredValue
    {
        public override object? Create(InstantiateContext ctx)
        {
            var tex = ctx.Resolver?.ResolveTexture(location);
            if (tex == null)
            {
                Log.Warning($"{ctx.File}: node '{nodePath}': texture '{location}' not found.");
            }
            return tex;
        }
    }

    /// <summary>A node by path below the root, or a component of it (of <paramref name="component"/>, or of the member's type).</summary>
    public sealed class NodeRef(string path, Type? component) : AuthoredValue
    {
        public string Path { get; } = path;

        public Type? Component { get; } = component;

        public override object? Create(InstantiateContext ctx)
        {
            // The indexer throws on an unknown path; ValueBinder has already checked the path
            // against the template's nodes.
            var obj = ctx.Nodes[Path];
            return Component == null ? obj : obj.GetComponent(Component);
        }
    }

    public sealed class ListOf(Type listType, Type elementType, List<AuthoredValue> items) : AuthoredValue
    {
        public override object? Create(InstantiateContext ctx)
        {
            // An array has a fixed length and refuses IList.Add, so it is created at full size and
            // filled by index.
            if (listType.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Count);
                for (var i = 0; i < items.Count; i++)
                {
                    array.SetValue(items[i].Create(ctx), i);
                }
                return array;
            }
            var list = (IList)Activator.CreateInstance(listType)!;
            foreach (var item in items)
            {
                list.Add(item.Create(ctx));
            }
            return list;
        }
    }

    /// <summary>A plain object (class or struct) built from its members.</summary>
    public sealed class ObjectOf(Type type, List<(MemberInfo Member, AuthoredValue Value)> members) : AuthoredValue
    {
        public override object? Create(InstantiateContext ctx)
        {
            var obj = Activator.CreateInstance(type)!;
            foreach (var (member, value) in members)
            {
                // For a struct, obj is a box, and setting members by reflection changes that box,
                // so the values survive until it is returned.
                MemberAccess.Set(member, obj, value.Create(ctx));
            }
            return obj;
        }
    }
}
