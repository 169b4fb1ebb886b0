/*
 * Gives the player two shortcuts, back to the home screen and into the bag. Both handlers are
 * static and only call WindowManager, so the bar holds no state beyond its skin, whose listeners
 * are added in OnCreate and removed in OnDestroy.
 */
using Game.BaseSystem;
using Game.BaseSystem.Extensions;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>The bar of main buttons, placed by the window manager directly above the window that wants it.</summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: false, mainButtonsShow: false, preserveInMemory: true, isMainButtons: true, isHomeFace: false)]
public sealed class SampleMainButtonsWindow : UIWindow
{
    private SampleMainButtonsWindowSkin? _skin;

    public override void OnCreate()
    {
        _skin = new SampleMainButtonsWindowSkin(viewObject!);
        _skin.btnHome.AddClickListenerWithSoundType(BackHome);
        _skin.btnBag.AddClickListenerWithSoundType(OpenBag);
    }

    public override void OnRefresh()
    {
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        _skin?.btnHome.RemoveClickListener();
        _skin?.btnBag.RemoveClickListener();
    }

    /// <summary>
    /// The home window is named by its full type name, taken from typeof so that it follows a
    /// rename of the class or namespace.
    /// </summary>
    private static void BackHome() => WindowManager.CloseTopWindowsUntil(typeof(SampleHomeWindow).FullName!);

    private static void OpenBag() => WindowManager.OpenWindowAsync<SampleBagWindow>(SampleBagWindow.LOCATION);
}
