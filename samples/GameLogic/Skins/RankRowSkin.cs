/*
 * Binds the texts and background of a rank row by name and table index. With pressable false, the
 * base class attaches no click or long-press listeners to the row.
 */
using Engine.Core;
using Engine.UI;

namespace GameLogic.Skins;

/// <summary>A rank row: background, rank, name, score and guild.</summary>
public sealed class RankRowSkin : ItemViewSkin
{
    public Image? bg;
    public Text? rankText;
    public Text? nameText;
    public Text? scoreText;
    public Text? guildText;

    public RankRowSkin(SceneObject viewObj)
        : base(viewObj, pressable: false)
    {
        bg = Node<Image>("bg", 0);
        rankText = Node<Text>("rankText", 1);
        nameText = Node<Text>("nameText", 2);
        scoreText = Node<Text>("scoreText", 3);
        guildText = Node<Text>("guildText", 4);
    }
}
