/*
 * Walks the fields of a shallow-copied component and replaces references into the source hierarchy
 * with their clones from the map. Remap takes the field list from FieldsOf, which reflects once
 * per type and caches it, and writes back what MapValue returns when it is a different object. The
 * map must already hold the whole cloned hierarchy, because an object absent from it keeps its
 * original reference.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core.Scene;

/// <summary>Points a cloned component's references at the clones of what they referenced.</summary>
internal static class CloneMapper
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();

    public static void Remap(Component clone, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(clone.GetType()))
        {
            var value = field.GetValue(clone);
            if (value == null)
            {
                continue;
            }
            var mapped = MapValue(value, field.FieldType, map);
            // An unchanged value comes back as the same object, boxed structs included, so the
            // field needs no write.
            if (!ReferenceEquals(mapped, value))
            {
                field.SetValue(clone, mapped);
            }
        }
    }

    private static object MapValue(object value, Type fieldType, Dictionary<object, object> map)
    {
        switch (value)
        {
            case SceneObject or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case ICloneableValue cloneable:
                return cloneable.CloneValue();
            // The array is copied first because the shallow clone still shares it with the source;
            // arrays of other element types stay shared.
            case Array array when IsSceneReference(array.GetType().GetElementType()!):
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    if (item != null && map.TryGetValue(item, out var mi))
                    {
                        copy.SetValue(mi, i);
                    }
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var element = value.GetType().GetGenericArguments()[0];
                // List<int> stops here and stays shared, while List<string> passes because string
                // is a class.
                if (!IsSceneReference(element) && !typeof(ICloneableValue).IsAssignableFrom(element) && !element.IsClass)
                {
                    return value;
                }
                // Lists are authored data: the clone gets its own list, with inner references remapped.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    // Recursion also copies nested lists, so a List<List<Component>> gets new
                    // inner lists; nulls keep their positions.
                    copy.Add(item == null ? null : MapValue(item, element, map));
                }
                return copy;
            }
            default:
                return value;
        }
    }

    private static bool IsSceneReference(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type) => _fields.GetOrAdd(type, static t =>
    {
        var result = new List<FieldInfo>();
        // Reflection omits a base class's private fields, so each level is read separately,
        // stopping before Component's own state.
        for (var c = t; c != null && c != typeof(Component); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Plain structs and primitives were already copied by value; generic structs stay
                // in because they may implement ICloneableValue.
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType)
                {
                    result.Add(f);
                }
            }
        }
        return [.. result];
    });
}
