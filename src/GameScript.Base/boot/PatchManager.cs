using Engine.Assets.Download;
using Engine.Assets.Package;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Engine.Framework.StateMachines;
using static Game.BaseSystem.UserEventDefine;

namespace Game.BaseSystem;

/// <summary>Runs the patch state machine and turns the patch window's user events into changes of state.</summary>
public sealed class PatchManager : SingletonInstance<PatchManager>, ISingleton
{
    private readonly EventGroup _eventGroup = new();
    private bool _isRun;
    private StateMachine? _machine;

    /// <summary>The play mode passed to <see cref="Run"/>.</summary>
    public PlayMode PlayMode { get; set; }

    /// <summary>The downloader made by <see cref="FsmCreateDownloader"/>; null until the first one.</summary>
    public ResourceDownloaderOperation? Downloader { get; set; }

    /// <summary>The running machine, null before <see cref="Run"/>.</summary>
    public StateMachine? Machine => _machine;

    public void OnCreate(object? createParam)
    {
    }

    public void OnUpdate() => _machine?.Update();

    public void OnDestroy()
    {
        _eventGroup.RemoveAllListener();
        DestroyInstance();
    }

    /// <summary>Starts the patch flow; a second call only warns.</summary>
    public void Run(PlayMode playMode)
    {
        if (_isRun)
        {
            GameLogger.Warning("补丁更新已经正在进行中!");
            return;
        }
        PlayMode = playMode;
        _isRun = true;

        _eventGroup.AddListener<UserTryInitialize>(OnHandleEventMessage);
        _eventGroup.AddListener<UserBeginDownloadWebFiles>(OnHandleEventMessage);
        _eventGroup.AddListener<UserTryUpdatePackageVersion>(OnHandleEventMessage);
        _eventGroup.AddListener<UserTryUpdatePatchManifest>(OnHandleEventMessage);
        _eventGroup.AddListener<UserTryDownloadWebFiles>(OnHandleEventMessage);

        GameLogger.Info("开启补丁更新流程...");
        _machine = new StateMachine(this);
        _machine.AddNode<FsmPatchPrepare>();
        _machine.AddNode<FsmInitialize>();
        _machine.AddNode<FsmUpdateVersion>();
        _machine.AddNode<FsmUpdateManifest>();
        _machine.AddNode<FsmCreateDownloader>();
        _machine.AddNode<FsmDownloadFiles>();
        _machine.AddNode<FsmDownloadOver>();
        _machine.AddNode<FsmClearCache>();
        _machine.AddNode<FsmPatchDone>();
        _machine.Run<FsmPatchPrepare>();
    }

    /// <summary>Moves the machine to the state a user event names, whatever the current state is.</summary>
    public void OnHandleEventMessage(IEventMessage message)
    {
        switch (message)
        {
            case UserTryInitialize:
                _machine!.ChangeState<FsmInitialize>();
                break;
            case UserBeginDownloadWebFiles:
                _machine!.ChangeState<FsmDownloadFiles>();
                break;
            case UserTryUpdatePackageVersion:
                _machine!.ChangeState<FsmUpdateVersion>();
                break;
            case UserTryUpdatePatchManifest:
                _machine!.ChangeState<FsmUpdateManifest>();
                break;
            case UserTryDownloadWebFiles:
                _machine!.ChangeState<FsmCreateDownloader>();
                break;
            default:
                throw new NotImplementedException(message.GetType().Name);
        }
    }
}
