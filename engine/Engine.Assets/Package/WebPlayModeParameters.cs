/*
 * Carries the web-mode services that CompleteInitialization copies into the package; either may be
 * left null.
 */
using Engine.Assets.Services;

namespace Engine.Assets.Package;

public sealed class WebPlayModeParameters : InitializeParameters
{
    public override PlayMode PlayMode => PlayMode.WebPlayMode;

    public IBuildinQueryServices? BuildinQueryServices { get; set; }

    public IRemoteServices? RemoteServices { get; set; }
}
