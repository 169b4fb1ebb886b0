using System.Collections;
using Engine.Assets;
using Engine.Assets.Handles;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Framework.Coroutines;
using Engine.Framework.Singletons;
using Engine.Framework.StateMachines;
using Engine.Modules.Loading;
using static Game.BaseSystem.PatchEventDefine;

namespace Game.BaseSystem;

/// <summary>Loads the game-logic module, warms the loading screen and hands control to the game logic.</summary>
public sealed class FsmPatchDone : IStateNode
{
    public const string LOADING_VIEW_LOCATION = "UILoading";
    /// <summary>
    /// The type and method are looked up by these strings at run time, so the compiler does not
    /// notice if the game logic renames either one.
    /// </summary>
    public const string ENTRY_TYPE_NAME = "GameScriptStart";
    public const string ENTRY_METHOD_NAME = "Run";

    private CoroutineHandle? _preloadingTask;
    private AssetHandle? _loading_assetHandle;

    public void OnCreate(StateMachine machine)
    {
    }

    public void OnEnter(object? param)
    {
        GameLogger.Info("开始游戏！");
        PatchStatesChange.SendEventMessage(PatchString.START_GAME);
        _preloadingTask = SingletonHost.StartCoroutine(CoPreloading());
    }

    public void OnUpdate()
    {
    }

    /// <summary>
    /// PatchManager changes state on a user event whatever the current state is, so this can run
    /// while the preloading is still under way.
    /// </summary>
    public void OnExit()
    {
        if (_preloadingTask is { IsRunning: true })
        {
            _preloadingTask.Stop();
        }
        _preloadingTask = null;
        _loading_assetHandle?.Release();
        _loading_assetHandle = null;
    }

    private IEnumerator CoPreloading()
    {
        yield return DllHotUpdate.CoInit();

        // Taken after the modules are loaded: the cost logged below is the loading screen's alone.
        var startTime = Time.RealtimeSinceStartup;
        GameLogger.Info(string.Format("Preloading After Patch Done, TimeSinceStartUp:{0}s", startTime));
        // The wait below tests this local variable, because OnExit sets the field to null.
        var handle = AssetPackageManager.LoadAssetAsync<SceneObject>(LOADING_VIEW_LOCATION);
        _loading_assetHandle = handle;
        yield return new WaitUntil(() => handle.IsDone);

        ProgressBarEvent.SendEventMessage();
        GameLogger.Info(string.Format("Preloading Completed, Cost Time:{0}s", Time.RealtimeSinceStartup - startTime));
        handle.Release();
        // Cleared so that a later OnExit does not release the handle a second time.
        _loading_assetHandle = null;
        // Cleared before the entry method runs, so an OnExit triggered from there does not try to
        // stop the coroutine it is running in.
        _preloadingTask = null;

        GameLogger.Info("get hotupdate entrance asm");
        var module = DllHotUpdate.GetScriptEntranceAsm();
        if (module == null)
        {
            GameLogger.Error("Cannot Find EntranceAsm:[GameLogic] !!!!");
            yield break;
        }
        InvokeEntry(module);
    }

    private static void InvokeEntry(System.Reflection.Assembly module)
    {
        var type = ModuleRuntime.FindType(module, ENTRY_TYPE_NAME);
        if (type == null)
        {
            GameLogger.Error("Cannot Find " + ENTRY_TYPE_NAME + " in " + module.GetName().Name + "; the game logic is not started.");
            return;
        }
        GameLogger.Info(string.Format("Begin Invoke Script({0})", type.Name));
        var method = ModuleRuntime.FindStaticMethod(type, ENTRY_METHOD_NAME);
        if (method == null)
        {
            GameLogger.Error("Cannot Find static " + ENTRY_TYPE_NAME + "." + ENTRY_METHOD_NAME + "(); the game logic is not started.");
            return;
        }
        ModuleRuntime.Invoke(method);
    }
}
