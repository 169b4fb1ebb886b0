using Engine.Assets;
using Engine.Assets.Handles;
using Engine.Assets.Operations;

namespace Game.BaseSystem;

/// <summary>Follows the load of one window's view; succeeds once the view template is loaded, fails when the window could not open.</summary>
public sealed class OpenWindowOperation : AsyncOperationBase
{
    private readonly UIWindow _window;
    private readonly AssetHandle? _handle;
    private ESteps _steps = ESteps.None;

    private OpenWindowOperation(UIWindow window)
    {
        _window = window;
        _handle = window.Handle;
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
        // Polls right after the wait, so the result is set before this returns; if OnStart has not
        // run yet, the poll does nothing.
        OnUpdate();
    }

    internal static OpenWindowOperation Start(UIWindow window)
    {
        var operation = new OpenWindowOperation(window);
        AssetPackageManager.StartOperation(operation);
        return operation;
    }

    protected override void OnStart()
    {
        _steps = ESteps.Waiting;
        // Subscribed after the window, so the outcome is read once the window's own completion (its prepare steps) ran.
        if (_handle is { IsValid: true })
        {
            _handle.Completed += _ => Conclude();
        }
    }

    protected override void OnUpdate()
    {
        // A handle released before its load ended (the window was destroyed) never completes.
        if (_handle is not { IsValid: true })
        {
            Conclude();
        }
    }

    private void Conclude()
    {
        if (_steps != ESteps.Waiting)
        {
            return;
        }
        _steps = ESteps.Done;
        // First: a window that could not open has already released its handle.
        if (_window.OpenError is { } error)
        {
            Finish(false, error);
        }
        else if (_handle is not { IsValid: true })
        {
            Finish(false, "AssetOperationHandle is invalid.");
        }
        else if (_handle.AssetObject == null)
        {
            Finish(false, "AssetObject is null.");
        }
        else
        {
            Finish(true);
        }
    }
}
