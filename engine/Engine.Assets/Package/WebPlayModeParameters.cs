/*
 * Selects web play mode and carries two optional services, each null until assigned.
 */
namespace Engine.Assets;

public sealed class WebPlayModeParameters : InitializeParameters
{
    public override PlayMode PlayMode => PlayMode.WebPlayMode;

    public IBuildinQueryServices? BuildinQueryServices { get; set; }

    public IRemoteServices? RemoteServices { get; set; }
}
