using Engine.UI.Resources;
using Game.BaseSystem;

namespace GameLogic;

/// <summary>The game's UI helper settings: the placeholder sprite from the built-in resources.</summary>
public static class SampleUIHelper
{
    public const string PLACEHOLDER_SPRITE = "placeholder";

    public static void Configure(UIHelper helper) => helper.agentSprite = BuiltinResources.LoadSprite(PLACEHOLDER_SPRITE);
}
