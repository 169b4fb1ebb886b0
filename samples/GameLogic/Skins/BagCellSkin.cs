/*
 * Binds a bag cell's nodes by name and table index, so a change to the node table must be matched
 * here. A node that is missing or of another type leaves its field null.
 */
using Engine.Core;
using Engine.UI;

namespace GameLogic.Skins;

/// <summary>A bag cell: background, one of two icons, number, count and name.</summary>
public sealed class BagCellSkin : ItemViewSkin
{
    public Image? bg;
    public SceneObject? iconGold;
    public SceneObject? iconGem;
    public Text? nameText;
    public Text? countText;
    public Text? numText;

    public BagCellSkin(SceneObject viewObj)
        : base(viewObj, pressable: true)
    {
        bg = Node<Image>("bg", 0);
        iconGold = Node<SceneObject>("iconGold", 1);
        iconGem = Node<SceneObject>("iconGem", 2);
        nameText = Node<Text>("nameText", 3);
        countText = Node<Text>("countText", 4);
        numText = Node<Text>("numText", 5);
    }
}
