/*
 * Checks which component a hierarchy search returns when several objects match and some are
 * inactive. Both tests build a small tree by hand, search it downwards or upwards for a marker
 * type, and compare by identity, so a marker of the right type on the wrong object fails.
 */
using Engine.Core.Scene;

namespace Engine.Core.Tests;

public sealed class ComponentLookupTests : HostFixture
{
    private class Marker : Component;

    /// <summary>
    /// Derives from Marker so that a search for the base type has to accept a subclass as well.
    /// </summary>
    private sealed class SpecialMarker : Marker;

    [Fact]
    public void Children_search_is_depth_first_and_skips_inactive_objects_unless_asked()
    {
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(root.Transform, false);
        var hiddenMarker = hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var visible = new SceneObject("visible");
        visible.Transform.SetParent(root.Transform, false);
        var deep = new SceneObject("deep");
        deep.Transform.SetParent(visible.Transform, false);
        var deepMarker = deep.AddComponent<SpecialMarker>();

        // The hidden branch was attached first, so it wins only when inactive objects are
        // included; otherwise the search goes on to the marker two levels down.
        Assert.Same(deepMarker, root.GetComponentInChildren<Marker>());
        Assert.Same(hiddenMarker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal([deepMarker], root.GetComponentsInChildren<Marker>());
        Assert.Equal([hiddenMarker, deepMarker], root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Same(deepMarker, root.GetComponentInChildren<SpecialMarker>());
        Assert.Null(root.GetComponent<Marker>());
    }

    [Fact]
    public void Parent_search_finds_the_nearest_object_that_has_one()
    {
        var top = new SceneObject("top");
        var topMarker = top.AddComponent<Marker>();
        var middle = new SceneObject("middle");
        middle.Transform.SetParent(top.Transform, false);
        var middleMarker = middle.AddComponent<Marker>();
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(middle.Transform, false);

        Assert.Same(middleMarker, leaf.GetComponentInParent<Marker>());
        middle.SetActive(false);
        // Inactive objects on the way up are passed over unless asked for.
        Assert.Same(topMarker, leaf.GetComponentInParent<Marker>());
        Assert.Same(middleMarker, leaf.GetComponentInParent<Marker>(includeInactive: true));
        middle.SetActive(true);
        // Destruction takes effect during the next step, so a frame has to run before the search
        // passes the reactivated middle and reaches top.
        Component.Destroy(middleMarker);
        Host.Step();
        Assert.Same(topMarker, leaf.GetComponentInParent<Marker>());
    }
}
