using Engine.Core.Scene;
using Engine.UI.Templates;

namespace goskin;

/// <summary>
/// The node table on the root of a view template: the named nodes generated skins bind to.
/// Authored with the template; nothing in it is computed at run time.
/// </summary>
[ViewComponent("ScriptViewSkin")]
public sealed class ScriptViewSkin : Component
{
    /// <summary>Authoring data of the skin generator; not read at run time.</summary>
    public string exportId = "";

    /// <summary>Authoring data of the skin generator; not read at run time.</summary>
    public string exportPath = "";

    /// <summary>The single nodes, in the order the generated skin binds them.</summary>
    public List<SkinSingleProperty>? singlePropList;

    /// <summary>The list nodes.</summary>
    public List<SkinMultipleProperty>? multiplePropList;

    /// <summary>A named node: a scene object, or a component of one.</summary>
    public sealed class SkinSingleProperty
    {
        public string propName = "";

        public object? propVal;

        /// <summary>Tells the generator to emit a field; not read at run time.</summary>
        public bool generateScript = true;
    }

    /// <summary>A named list of nodes.</summary>
    public sealed class SkinMultipleProperty
    {
        public string propName = "";

        public object?[]? propVal;

        /// <summary>Tells the generator to emit a field; not read at run time.</summary>
        public bool generateScript = true;
    }

    /// <summary>
    /// The object of the single node <paramref name="propName"/>: the entry at <paramref name="predicateIndex"/>
    /// when it has that name (one comparison in the common case), else the first entry with that name; null when none has it.
    /// </summary>
    public object? GetSingleProperty(string propName, int predicateIndex)
    {
        var list = singlePropList;
        var n = list?.Count ?? 0;
        if (predicateIndex >= 0 && predicateIndex < n && list![predicateIndex].propName == propName)
        {
            return list[predicateIndex].propVal;
        }
        for (var i = 0; i < n; i++)
        {
            if (list![i].propName == propName)
            {
                return list[i].propVal;
            }
        }
        return null;
    }

    /// <summary>
    /// The array of the list node <paramref name="propName"/>, found like <see cref="GetSingleProperty"/>; the
    /// first entry of that name decides, so one without an array gives null (and length 0) even if a later one has one.
    /// </summary>
    public object?[]? GetMultipleProperty(string propName, out int length, int predicateIndex)
    {
        var list = multiplePropList;
        var n = list?.Count ?? 0;
        if (predicateIndex >= 0 && predicateIndex < n && list![predicateIndex].propName == propName && list[predicateIndex].propVal is { } predicted)
        {
            length = predicted.Length;
            return predicted;
        }
        for (var i = 0; i < n; i++)
        {
            if (list![i].propName != propName)
            {
                continue;
            }
            if (list[i].propVal is { } array)
            {
                length = array.Length;
                return array;
            }
            break;
        }
        length = 0;
        return null;
    }

    /// <summary>A cloned view gets its own tables, pointing at its own nodes.</summary>
    protected override void OnCloned(Component source, CloneMap map)
    {
        if (singlePropList != null)
        {
            singlePropList = singlePropList.ConvertAll(p => new SkinSingleProperty
            {
                propName = p.propName,
                propVal = p.propVal == null ? null : map.Map(p.propVal),
                generateScript = p.generateScript,
            });
        }
        if (multiplePropList != null)
        {
            multiplePropList = multiplePropList.ConvertAll(p => new SkinMultipleProperty
            {
                propName = p.propName,
                propVal = p.propVal?.Select(o => o == null ? null : map.Map(o)).ToArray(),
                generateScript = p.generateScript,
            });
        }
    }
}
