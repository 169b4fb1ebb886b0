/*
 * Selects the host branch of InitializationOperation, which fails unless RemoteServices and
 * BuildinQueryServices are both set; DecryptionServices is not checked there.
 */
using Engine.Assets.Services;

namespace Engine.Assets.Package;

public sealed class HostPlayModeParameters : InitializeParameters
{
    public override PlayMode PlayMode => PlayMode.HostPlayMode;

    public IDecryptionServices? DecryptionServices { get; set; }

    public IBuildinQueryServices? BuildinQueryServices { get; set; }

    public IRemoteServices? RemoteServices { get; set; }
}
