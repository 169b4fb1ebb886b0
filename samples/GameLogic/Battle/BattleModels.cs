using Engine.Scene.Models;

namespace GameLogic.Battle;

/// <summary>The three character models of the battle screen.</summary>
public sealed record BattleModels(ModelAsset Knight, ModelAsset Mage, ModelAsset Brute)
{
    /// <summary>Asset locations (and file names without ".model.json") of the models.</summary>
    public static readonly string[] LOCATIONS = ["Knight", "Mage", "Brute"];
}
