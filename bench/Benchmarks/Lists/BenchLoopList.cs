/*
 * Builds a complete scrolling list without a window, for benchmarks that move its content or set
 * its data again. The constructor makes the host and installs its systems, then builds canvas,
 * masked area, content and row template, and last binds the items. Dispose releases the list
 * before the host.
 */
using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Graphics;
using Engine.UI.Lists;
using Engine.UI.Rendering;
using Engine.UI.Texts;
using Game.BaseSystem;
using goskin;

namespace Benchmarks.Lists;

/// <summary>
/// A loop list of 400x100 rows in a 400x500 area on its own headless host with the event system and the UI
/// renderer, filled with <c>count</c> items.
/// </summary>
public sealed class BenchLoopList : IDisposable
{
    public const float DT = 1f / 60f;

    public BenchLoopList(int count)
    {
        Host = new GameHost(clock: new ManualClock());
        Screen.SetSize(640, 1136);
        EventSystem.Install(Host);
        UIRendererSystem.Install(Host);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var area = SceneObject.CreateUI("list", canvas.Transform);
        // At 100 units a row, five rows fill the height, and six are partly visible when the
        // scroll offset falls between rows.
        area.RectTransform!.SizeDelta = new Vector2(400, 500);
        area.AddComponent<Image>();
        area.AddComponent<RectMask>();
        Control = area.AddComponent<RecyclingListView>();
        Control.Content = SceneObject.CreateUI("content", area.Transform).RectTransform;
        var row = SceneObject.CreateUI("row", Control.Content);
        row.RectTransform!.SizeDelta = new Vector2(400, 100);
        row.AddComponent<Image>();
        // The template needs this Text: BenchSkin looks one up among its object's children and
        // assumes it is found.
        SceneObject.CreateUI("label", row.Transform).AddComponent<Text>();
        Control.ItemTemplates.Add(new ItemTemplate { Template = row });
        // Wraps a row object in a skin, then writes the label for the item shown; a null item
        // clears the text.
        List = new CommonLoopList<BenchSkin, BenchItem>(Control, go => new BenchSkin(go), static (skin, _, item) => skin.Label.Text = item?.Label ?? "");
        // Kept in a property so that a benchmark can pass the same array to SetData again.
        Items = [.. Enumerable.Range(0, count).Select(i => new BenchItem("item " + i))];
        List.SetData(Items);
    }

    public GameHost Host { get; }

    public RecyclingListView Control { get; }

    public CommonLoopList<BenchSkin, BenchItem> List { get; }

    public BenchItem[] Items { get; }

    public void Dispose()
    {
        List.Dispose();
        Host.Dispose();
    }

    public sealed record BenchItem(string Label);

    public sealed class BenchSkin(SceneObject go) : BaseSkin(go)
    {
        public Text Label { get; } = go.GetComponentInChildren<Text>()!;
    }
}
