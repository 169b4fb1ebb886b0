using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Game.BaseSystem;
using Game.BaseSystem.Event;
using GameLogic;
using GameLogic.Platform;
using GameLogic.Session;
using GameLogic.Windows;

/// <summary>Entry of the game-logic module; the base layer finds it by name and calls <see cref="Run"/> once.</summary>
public static class GameScriptStart
{
    public static void Run()
    {
        GameLogger.Info("[GameLogic] running, version " + Game.VersionManager.GetVersionShowStr());
        ReplaceStartupScreen();
        CreateAppHook();
        UIDesktop.Create(SampleUIHelper.Configure);
        SingletonHost.StartCoroutine(AtlasInfoGroup.Init());
        RunningView.Create();
        SampleWindows.ShowFirstScreen();
        StartSession();
    }

    /// <summary>The patch window stays until the game logic takes the screen over.</summary>
    private static void ReplaceStartupScreen()
    {
        foreach (var window in SceneManager.FindAll<PatchWindow>(includeInactive: true))
        {
            SceneObject.Destroy(window.SceneObject);
        }
    }

    /// <summary>The application event hook, unless the client made one; quit listeners still have the asset system.</summary>
    private static void CreateAppHook()
    {
        if (SceneManager.FindAll<GlobalAppHook>(includeInactive: true).Count == 0)
        {
            new SceneObject("GlobalAppHook") { SurvivesSceneChange = true }.AddComponent<GlobalAppHook>();
        }
        EventBus.AddListener<GlobalAppEventDefine.ApplicationQuitEvt>(_ =>
            GameLogger.Info("[GameLogic] application quit; asset system up: " + Engine.Assets.AssetPackageManager.IsInitialized));
    }

    /// <summary>
    /// Logs in with the platform account, then to the game server named by GAME_SERVER_URL with that account; the
    /// player stays on the home screen. Without a server the sample stays offline.
    /// </summary>
    private static void StartSession() => SamplePlatform.Login(account =>
    {
        if (SampleSession.ConfiguredAddress is not { } address)
        {
            GameLogger.Info("[GameLogic] " + SampleSession.SERVER_ADDRESS_VARIABLE + " not set; no game server session");
            return;
        }
        SampleSession.Start(address, account);
    });
}
