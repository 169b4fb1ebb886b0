/*
 * Links the names written in views to reflection members and writes values through them.
 * ValueBinder uses Find and TypeOf at load, ObjectOf uses Set at instantiation, and Authored lists
 * the bindable names for error suggestions. Find's results, misses included, stay in one static
 * cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.UI.Templates;

/// <summary>Finds authored members (public settable properties and public fields) by name, ignoring case.</summary>
internal static class MemberAccess
{
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> _cache = new();

    public static MemberInfo? Find(Type type, string name) => _cache.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        var prop = key.Item1.GetProperty(key.Item2, flags);
        // Indexers and properties without a public setter are passed over, and the search goes on
        // to fields.
        if (prop != null && prop.SetMethod is { IsPublic: true } && prop.GetIndexParameters().Length == 0)
        {
            return prop;
        }
        var field = key.Item1.GetField(key.Item2, flags);
        // Readonly and const fields count as not found.
        return field is { IsInitOnly: false, IsLiteral: false } ? field : null;
    });

    /// <summary>Every member <see cref="Find"/> finds on <paramref name="type"/>, by the name views write (camelCase), sorted.</summary>
    public static SortedDictionary<string, MemberInfo> Authored(Type type)
    {
        var members = new SortedDictionary<string, MemberInfo>(StringComparer.Ordinal);
        foreach (var m in type.GetMembers(BindingFlags.Instance | BindingFlags.Public))
        {
            // Asking Find again drops methods, events and read-only members, so only names that
            // would bind are listed.
            if (m is PropertyInfo or FieldInfo && Find(type, m.Name) == m)
            {
                members.TryAdd(char.ToLowerInvariant(m.Name[0]) + m.Name[1..], m);
            }
        }
        return members;
    }

    /// <summary>
    /// The cast relies on Find returning nothing but properties and fields.
    /// </summary>
    public static Type TypeOf(MemberInfo member) => member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;

    /// <summary>
    /// A struct target must arrive boxed, and the caller must keep using that box.
    /// </summary>
    public static void Set(MemberInfo member, object target, object? value)
    {
        if (member is PropertyInfo p)
        {
            p.SetValue(target, value);
        }
        else
        {
            ((FieldInfo)member).SetValue(target, value);
        }
    }
}
