using Engine.Core.Scene;
using Engine.UI.Resources;
using Game.BaseSystem;

namespace GameLogic;

/// <summary>The game's UI helper: publishes the placeholder sprite from the built-in resources (the desktop keeps its own canvas scaling).</summary>
public static class SampleUIHelper
{
    public const string PLACEHOLDER_SPRITE = "placeholder";

    public static UIHelper Create()
    {
        var obj = new SceneObject("UIHelper") { SurvivesSceneChange = true };
        // Fields are set before it wakes, which is when it publishes them.
        obj.SetActive(false);
        var helper = obj.AddComponent<UIHelper>();
        helper.agentSprite = BuiltinResources.LoadSprite(PLACEHOLDER_SPRITE);
        obj.SetActive(true);
        return helper;
    }
}
