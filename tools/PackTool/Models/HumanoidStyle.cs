using Engine.Core.Mathematics;

namespace PackTool.Models;

/// <summary>How one generated character looks: colours, build and weapon.</summary>
public sealed record HumanoidStyle(string Name, Color Armor, Color Trim, Color Skin, float Bulk, HumanoidWeapon Weapon);

public enum HumanoidWeapon
{
    Sword,
    Staff,
    Axe,
}
