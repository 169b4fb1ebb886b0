namespace Game.BaseSystem;

/// <summary>Reached only when nothing needed downloading: reports the end of the resource update.</summary>
public sealed class FsmDownloadOver : PatchStateNode
{
    public override void OnEnter(object? param)
    {
        PlatformAPI.Instance.BuryingPoint(PlatformAPI.BuryPointType.UpdateResources, 2);
        PlatformAPI.Instance.TDTrack(PlatformAPI.TrackEventName.UpdateResEnd, null);
        _machine.ChangeState<FsmClearCache>();
    }
}
