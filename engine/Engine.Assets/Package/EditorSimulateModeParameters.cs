/*
 * Selects the editor branch of InitializationOperation, which fails on a null or empty path or a
 * missing content folder.
 */
namespace Engine.Assets.Package;

public sealed class EditorSimulateModeParameters : InitializeParameters
{
    public override PlayMode PlayMode => PlayMode.EditorSimulateMode;

    /// <summary>The manifest written by <see cref="Engine.Assets.Authoring.EditorSimulateBuilder.SimulateBuild"/>.</summary>
    public string SimulateManifestFilePath { get; set; } = "";
}
