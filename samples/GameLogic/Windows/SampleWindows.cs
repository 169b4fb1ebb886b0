using Game.BaseSystem;

namespace GameLogic.Windows;

/// <summary>The sample's windows: their view locations and the first screen.</summary>
public static class SampleWindows
{
    public const string HOME = "SampleHomeWindow";
    public const string MAIN_BUTTONS = "SampleMainButtonsWindow";
    public const string NORMAL = "SampleNormalWindow";
    public const string DIALOG = "SampleDialogWindow";
    public const string WAITING = "SampleWaitingWindow";

    /// <summary>Registers the sample's window classes and opens the waiting window and the home screen.</summary>
    public static OpenWindowOperation ShowFirstScreen()
    {
        WindowClassRegistry.RegisterAssembly(typeof(SampleWindows).Assembly);
        WindowManager.OpenWaitingWindowAsync<SampleWaitingWindow>(WAITING);
        var home = WindowManager.OpenWindowAsync<SampleHomeWindow>(HOME);
        WindowManager.OpenWindowAsync<SampleMainButtonsWindow>(MAIN_BUTTONS);
        return home;
    }

    /// <summary>Opens the home screen and the battle screen over it.</summary>
    public static void ShowBattle()
    {
        WindowClassRegistry.RegisterAssembly(typeof(SampleWindows).Assembly);
        WindowManager.OpenWindowSync<SampleHomeWindow>(HOME);
        WindowManager.OpenWindowAsync<SampleBattleWindow>(SampleBattleWindow.LOCATION);
    }

    /// <summary>Opens the bag screen over the home screen, with a dialog on top, each load finished before the next.</summary>
    public static void ShowStackedWindows()
    {
        WindowClassRegistry.RegisterAssembly(typeof(SampleWindows).Assembly);
        WindowManager.OpenWindowSync<SampleHomeWindow>(HOME);
        WindowManager.OpenWindowSync<SampleMainButtonsWindow>(MAIN_BUTTONS);
        WindowManager.OpenWindowSync<SampleNormalWindow>(NORMAL, "背包");
        WindowManager.OpenWindowSync<SampleDialogWindow>(DIALOG, "提示", "确定要离开背包吗？");
    }

    /// <summary>Opens the home screen and the asset demo over it, each load finished before the next.</summary>
    public static void ShowAssets()
    {
        WindowClassRegistry.RegisterAssembly(typeof(SampleWindows).Assembly);
        WindowManager.OpenWindowSync<SampleHomeWindow>(HOME);
        WindowManager.OpenWindowSync<SampleAssetsWindow>(SampleAssetsWindow.LOCATION);
    }

    /// <summary>Opens the widgets screen over the home screen, presses "buy 5" and opens its tip.</summary>
    public static SampleWidgetsWindow ShowWidgetsDemo()
    {
        WindowClassRegistry.RegisterAssembly(typeof(SampleWindows).Assembly);
        WindowManager.OpenWindowSync<SampleHomeWindow>(HOME);
        WindowManager.OpenWindowSync<SampleMainButtonsWindow>(MAIN_BUTTONS);
        WindowManager.OpenWindowSync<SampleWidgetsWindow>(SampleWidgetsWindow.LOCATION);
        var widgets = (SampleWidgetsWindow)WindowManager.GetWindow(typeof(SampleWidgetsWindow).FullName!)!;
        widgets.BuyFive();
        widgets.ShowTip();
        return widgets;
    }
}
