/*
 * Checks how SceneUIManager and TopUIManager build their roots under a given transform, how scene
 * UI is placed from a world point, and how UICamera publishes its camera. Both managers hold their
 * root in static members, so a test calls Initialize with the fixture's own UI root before it
 * reads them. Where a result depends on a frame having run, the test calls Step on the fixture
 * first. The last test compares the paint order of the two roots and a window through the colours
 * in the draw list.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Canvases;
using Engine.UI.Graphics;
using Game.BaseSystem;

namespace GameScript.Base.Tests.Ui;

public sealed class UIRootsTests : IDisposable
{
    private readonly BaseLayerFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Initialize_twice_makes_one_root_and_dispose_then_initialize_makes_a_new_one()
    {
        SceneUIManager.Initialize(_f.UIRoot.Transform);
        SceneUIManager.Initialize(_f.UIRoot.Transform);
        Assert.Single(_f.UIRoot.Transform.Children, c => c.SceneObject.Name == SceneUIManager.ROOT_NAME);
        var canvas = SceneUIManager.Root!.GetComponent<Canvas>()!;
        Assert.Equal((true, "SceneUI", UICamera.UI_LAYER), (canvas.OverrideSorting, canvas.SortingLayerName, SceneUIManager.Root.Layer));

        TopUIManager.Initialize(_f.UIRoot.Transform);
        var first = TopUIManager.Root!;
        Assert.Equal((Vector2.Zero, Vector2.One), (TopUIManager.topUIRootTf!.AnchorMin, TopUIManager.topUIRootTf.AnchorMax));
        // Dispose has to drop the static reference, or the next Initialize would keep the old root
        // as the repeated SceneUIManager call above does.
        TopUIManager.Dispose();
        Assert.Null(TopUIManager.topUIRootTf);
        TopUIManager.Initialize(_f.UIRoot.Transform);
        Assert.NotSame(first, TopUIManager.Root);
        Assert.Equal("TopUI", TopUIManager.Root!.GetComponent<Canvas>()!.SortingLayerName);
    }

    [Fact]
    public void Scene_ui_is_placed_over_the_world_point_even_out_of_view()
    {
        var camObj = new SceneObject("Main");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var camera = camObj.AddComponent<Camera>();
        var holder = new SceneObject("Cameras");
        // The holder is inactive while the component is added, so _mainCamera is already assigned
        // when the object becomes active.
        holder.SetActive(false);
        holder.AddComponent<CameraManager>()._mainCamera = camera;
        holder.SetActive(true);
        SceneUIManager.Initialize(_f.UIRoot.Transform);
        _f.Step();

        var plate = SceneObject.CreateUI("Plate");
        SceneUIManager.AddUI(plate, Vector3.Zero, new Vector2(0, 30));
        Assert.Same(SceneUIManager.RootTf, plate.Transform.Parent);
        // The world origin lies on the camera's axis and projects to the centre, which leaves just
        // the (0, 30) offset.
        Assert.Equal(new Vector2(0, 30), plate.RectTransform!.AnchoredPosition);

        var behind = SceneObject.CreateUI("Behind");
        // This point has the same depth as the origin, 10 units from the camera, but lies 500 to
        // the side, so its position must run past the edge, not be clamped.
        SceneUIManager.AddUI(behind, new Vector3(500, 0, 0), Vector2.Zero);
        Assert.True(behind.RectTransform!.AnchoredPosition.X > 640);
    }

    [Fact]
    public void The_ui_camera_is_published_while_its_component_lives()
    {
        var obj = new SceneObject("UICam");
        var camera = obj.AddComponent<Camera>();
        obj.SetActive(false);
        obj.AddComponent<UICamera>()._camera = camera;
        obj.SetActive(true);
        Assert.Same(camera, UICamera.camera);
        Assert.Same(camera, CameraManager.uiCamera);
        SceneObject.Destroy(obj);
        // The statics are read a frame after Destroy, so they need not clear within the call
        // itself.
        _f.Step();
        Assert.Null(UICamera.camera);
        Assert.Null(CameraManager.uiCamera);
    }

    [Fact]
    public void Scene_ui_draws_below_the_windows_and_top_ui_above_them()
    {
        SceneUIManager.Initialize(_f.UIRoot.Transform);
        TopUIManager.Initialize(_f.UIRoot.Transform);
        var window = SceneObject.CreateUI("Window", _f.Desktop.Transform);
        window.RectTransform!.StretchToParent();
        var windowCanvas = window.AddComponent<Canvas>();
        windowCanvas.OverrideSorting = true;
        // No sorting layer name is set here, so the window stays in the canvas's default layer.
        windowCanvas.SortingOrder = SortingLayerConst.GUIDE_SORTING_ORDER;
        AddQuad(window, Color.Green);
        AddQuad(TopUIManager.Root!, Color.Blue);
        // Created last but sorted first: the layer decides, not the hierarchy or the order.
        SceneUIManager.Dispose();
        SceneUIManager.Initialize(_f.UIRoot.Transform);
        SceneUIManager.RootTf!.SceneObject.GetComponent<Canvas>()!.SortingOrder = 99999;
        AddQuad(SceneUIManager.RootTf.SceneObject, Color.Red);
        _f.Step();

        var colours = _f.Ui.DrawList.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Quad).Select(c => c.Color).ToList();
        // List equality checks the order and also that each colour was drawn exactly once.
        Assert.Equal([Color.Red, Color.Green, Color.Blue], colours.Where(c => c == Color.Red || c == Color.Green || c == Color.Blue));
    }

    private static void AddQuad(SceneObject parent, Color color)
    {
        var quad = SceneObject.CreateUI("Quad", parent.Transform);
        quad.RectTransform!.SizeDelta = new Vector2(50, 50);
        quad.AddComponent<Image>().Color = color;
    }
}
