using Engine.Assets;
using Engine.Assets.Package;
using Engine.Core.Diagnostics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Engine.Framework.Tweens;
using Engine.Scene.Models;
using Engine.UI.Templates;

namespace Game.BaseSystem;

/// <summary>
/// The start-up component: corrects the resource play mode for the platform, waits for the platform
/// adapter where the platform needs it, brings up the engine services and starts the patch flow.
/// </summary>
public sealed class Boot : Component
{
    public const int TARGET_FRAME_RATE = 60;
    public const long ASSET_TIME_SLICE_MILLISECONDS = 30;

    /// <summary>The configured resource play mode (a setting of the start-up scene).</summary>
    public PlayMode PlayMode = PlayMode.EditorSimulateMode;

    // The engine's start hook shares its name with the second half of start-up (OnStart below), so the
    // first half runs when the component wakes, which is before its first frame as well.
    protected override void OnAwake()
    {
        Log.Info(string.Format("资源系统运行模式：{0}", PlayMode));
        var platform = Application.Platform;
        if (PlayMode == PlayMode.EditorSimulateMode)
        {
            if (platform == RuntimePlatform.WebGLPlayer)
            {
                PlayMode = PlayMode.WebPlayMode;
            }
            else if (platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer or RuntimePlatform.WindowsPlayer)
            {
                PlayMode = PlayMode.HostPlayMode;
            }
        }
        Log.Info(string.Format("修正资源系统运行模式：{0}", PlayMode));

        if (platform is RuntimePlatform.WebGLPlayer or RuntimePlatform.Android or RuntimePlatform.IPhonePlayer)
        {
            // Start-up goes on when the platform SDK is ready.
            PlatformAPI.Instance.Init(OnStart);
            return;
        }
        OnStart();
    }

    /// <summary>The second half of start-up: engine settings and services, then the patch flow.</summary>
    public new void OnStart()
    {
        Application.RunInBackground = true;
        Application.TargetFrameRate = TARGET_FRAME_RATE;
        Application.StayAwake = true;

        EventBus.Initialize();
        SingletonHost.Initialize();
        AssetPackageManager.Initialize();
        ModelAssets.RegisterDecoder();
        ViewAssets.RegisterDecoder();
        AssetPackageManager.SetOperationTimeSlice(ASSET_TIME_SLICE_MILLISECONDS);
        if (Application.Platform == RuntimePlatform.WebGLPlayer)
        {
            AssetPackageManager.SetFileCacheEnabled(false);
        }
        TweenManager.Initialize();

        SingletonHost.CreateSingleton<PatchManager>(0).Run(PlayMode);
    }
}
