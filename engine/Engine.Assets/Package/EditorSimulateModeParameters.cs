/*
 * Selects editor simulation and carries the manifest path that InitializationOperation reads; an
 * empty path fails initialisation.
 */
namespace Engine.Assets;

public sealed class EditorSimulateModeParameters : InitializeParameters
{
    public override PlayMode PlayMode => PlayMode.EditorSimulateMode;

    /// <summary>The manifest written by <see cref="EditorSimulateBuilder.SimulateBuild"/>.</summary>
    public string SimulateManifestFilePath { get; set; } = "";
}
