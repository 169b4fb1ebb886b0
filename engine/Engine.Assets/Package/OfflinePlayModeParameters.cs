/*
 * Selects the offline branch of InitializationOperation, which fails without a built-in manifest.
 */
using Engine.Assets.Services;

namespace Engine.Assets.Package;

public sealed class OfflinePlayModeParameters : InitializeParameters
{
    public override PlayMode PlayMode => PlayMode.OfflinePlayMode;

    public IDecryptionServices? DecryptionServices { get; set; }
}
