/*
 * Selects offline mode; CompleteInitialization copies the optional DecryptionServices to the
 * package.
 */
namespace Engine.Assets;

public sealed class OfflinePlayModeParameters : InitializeParameters
{
    public override PlayMode PlayMode => PlayMode.OfflinePlayMode;

    public IDecryptionServices? DecryptionServices { get; set; }
}
