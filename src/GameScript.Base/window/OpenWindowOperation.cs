using Engine.Assets;
using Engine.Assets.Handles;
using Engine.Assets.Operations;

namespace Game.BaseSystem;

/// <summary>Follows the load of one window's view; succeeds once the view template is loaded.</summary>
public sealed class OpenWindowOperation : AsyncOperationBase
{
    private readonly AssetHandle? _handle;
    private ESteps _steps = ESteps.None;

    private OpenWindowOperation(AssetHandle? handle)
    {
        _handle = handle;
    }

    private enum ESteps
    {
        None = 0,
        Waiting = 1,
        Done = 2,
    }

    /// <summary>Completes the load now; the window's prepare steps run during the wait.</summary>
    public void WaitForAsyncComplete()
    {
        if (_handle == null || _steps == ESteps.Done)
        {
            return;
        }
        _handle.WaitForAsyncComplete();
        OnUpdate();
    }

    internal static OpenWindowOperation Start(AssetHandle? handle)
    {
        var operation = new OpenWindowOperation(handle);
        AssetPackageManager.StartOperation(operation);
        return operation;
    }

    protected override void OnStart() => _steps = ESteps.Waiting;

    protected override void OnUpdate()
    {
        if (_steps != ESteps.Waiting)
        {
            return;
        }
        if (_handle is not { IsValid: true })
        {
            _steps = ESteps.Done;
            Finish(false, "AssetOperationHandle is invalid.");
            return;
        }
        if (!_handle.IsDone)
        {
            return;
        }
        _steps = ESteps.Done;
        if (_handle.AssetObject == null)
        {
            Finish(false, "AssetObject is null.");
        }
        else
        {
            Finish(true);
        }
    }
}
