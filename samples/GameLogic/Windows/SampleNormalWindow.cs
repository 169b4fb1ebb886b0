/*
 * Shows a titled screen with a close button and a button that opens a dialog over it. OnCreate
 * wires the buttons once, OnRefresh sets the title from the user data, and OnDestroy removes the
 * listeners.
 */
using Game.BaseSystem;
using Game.BaseSystem.Extensions;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>A full-screen screen over the home screen (the bag); its title comes from the open's user data.</summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: true, mainButtonsShow: false, preserveInMemory: false, isMainButtons: false, isHomeFace: false)]
public sealed class SampleNormalWindow : UIWindow
{
    private SampleNormalWindowSkin? _skin;

    public override void OnCreate()
    {
        _skin = new SampleNormalWindowSkin(viewObject!);
        _skin.btnClose.AddClickListenerWithSoundType(Close, ButtonExtension.ClickSoundType.Close);
        _skin.btnDialog.AddClickListenerWithSoundType(AskLeave);
    }

    /// <summary>
    /// User data that is missing or not a string gives an empty title instead of an exception.
    /// </summary>
    public override void OnRefresh() => _skin!.title.Text = UserData as string ?? "";

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        _skin?.btnClose.RemoveClickListener();
        _skin?.btnDialog.RemoveClickListener();
    }

    private static void Close() => WindowManager.CloseWindow<SampleNormalWindow>();

    /// <summary>
    /// The order of the texts matters: SampleDialogWindow reads the first as its title and the
    /// second as its message.
    /// </summary>
    private static void AskLeave() => WindowManager.OpenWindowAsync<SampleDialogWindow>(SampleWindows.DIALOG, "提示", "确定要离开背包吗？");
}
