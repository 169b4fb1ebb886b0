using Engine.Core.Scene;
using Engine.UI.Templates;
using Engine.UI.Texts;

namespace Game.BaseSystem;

/// <summary>One tab of a <see cref="TabView"/>: a selected and an unselected look, each with a label.</summary>
[ViewComponent("TabItem")]
public sealed class TabItem : Component
{
    /// <summary>Shown while the tab is selected (authored).</summary>
    public SceneObject? SelectGo;

    /// <summary>Shown while the tab is not selected (authored).</summary>
    public SceneObject? UnSelectGo;

    public RichTextLabel? SelectText;

    public RichTextLabel? UnSelectText;

    public TabItemData? itemData { get; private set; }

    public int itemIndex { get; private set; }

    /// <summary>The labels of a tab's two looks.</summary>
    public sealed class TabItemData
    {
        public string selectText = "";

        public string unselectText = "";
    }

    public void SetData(int index, TabItemData? data)
    {
        itemData = data;
        itemIndex = index;
        if (data == null)
        {
            return;
        }
        if (SelectText != null)
        {
            SelectText.Text = data.selectText;
        }
        if (UnSelectText != null)
        {
            UnSelectText.Text = data.unselectText;
        }
    }

    public void SetSelected(bool selected)
    {
        SelectGo?.SetActive(selected);
        UnSelectGo?.SetActive(!selected);
    }
}
