/*
 * Draws the confirm dialog twice and saves a screenshot of each variant. Run first starts the
 * services the UI stands on, then builds a canvas by hand and gives WindowManager a layer on it to
 * open windows in. Each ConfirmWindow.Show is followed by ShootPrepared, which steps frames until
 * the window is ready and then saves the picture.
 */
using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Engine.Framework.Tweens;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Graphics;
using Engine.UI.Rendering;
using Game.BaseSystem;

namespace WindowShots.Scenarios;

/// <summary>The confirm dialog from the sample's "UIConfirm" view over a light background, with and without its cancel button.</summary>
public static class ConfirmDialogShot
{
    public static void Run(ShotWindow window, string outDir, string scratch)
    {
        EventBus.Initialize();
        SingletonHost.Initialize();
        TweenManager.Initialize();
        EventSystem.Install(window.Host);
        UIRendererSystem.Install(window.Host, window.Backend.Renderer);
        SamplePackage.Start(window.Host, scratch);
        var uiRoot = SceneObject.CreateUI("UIRoot");
        uiRoot.AddComponent<Canvas>();
        uiRoot.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(PackageSettings.DESIGN_WIDTH, PackageSettings.DESIGN_HEIGHT);
        // Created before Desktop under the same parent, so as the earlier sibling it is drawn
        // behind the windows.
        var background = SceneObject.CreateUI("Background", uiRoot.Transform);
        background.RectTransform!.StretchToParent();
        background.AddComponent<Image>().Color = new Color(0.9f, 0.9f, 0.9f);
        var desktop = SceneObject.CreateUI("Desktop", uiRoot.Transform);
        desktop.RectTransform!.StretchToParent();
        WindowManager.Initalize(desktop);

        // The cancel button is requested by its label alone; the callbacks stay null because
        // nothing is clicked.
        ConfirmWindow.Show(null, "确定要离开吗？", title: "提示", onCancel: null, cancelStr: ConfirmWindow.DEFAULT_CANCEL_TEXT);
        ShootPrepared(window, Path.Combine(outDir, "confirm-ok-cancel.png"));
        ConfirmWindow.Show(null, "发现更新内容，请重启游戏", "好的");
        ShootPrepared(window, Path.Combine(outDir, "confirm-ok-only.png"));
    }

    private static void ShootPrepared(ShotWindow window, string path)
    {
        // A window that does not exist yet gives null, which fails the pattern just as an
        // unprepared one does, so stepping goes on.
        window.StepUntil(() => WindowManager.GetWindow(typeof(ConfirmWindow).FullName!) is { IsPrepare: true }, "the confirm window");
        // Past the open animation.
        window.Shoot(path, frames: 30);
    }
}
