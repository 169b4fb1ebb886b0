/*
 * Shows two texts handed over by whoever opens it, and closes on its OK button. They are read in
 * OnRefresh, not OnCreate, so a kept instance that is shown again takes the new ones.
 */
using Game.BaseSystem;
using Game.BaseSystem.Extensions;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>A dialog on the tips layer with a title and a message from the open's user data.</summary>
[Window(SortingLayerConst.TIP_SORTING_ORDER, fullScreen: false, mainButtonsShow: false, preserveInMemory: true, isMainButtons: false, isHomeFace: false)]
public sealed class SampleDialogWindow : UIWindow
{
    private SampleDialogWindowSkin? _skin;

    public override void OnCreate()
    {
        _skin = new SampleDialogWindowSkin(viewObject!);
        _skin.btnOk.AddClickListenerWithSoundType(Close, ButtonExtension.ClickSoundType.Close);
    }

    public override void OnRefresh()
    {
        _skin!.title.Text = UserText(0);
        _skin.message.Text = UserText(1);
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy() => _skin?.btnOk.RemoveClickListener();

    /// <summary>
    /// Gives "" when there is no data, too few entries or a value that is not a string: with one
    /// entry, index 1 fails the length test and the message is empty.
    /// </summary>
    private string UserText(int index) => UserDatas is { } datas && datas.Length > index ? datas[index] as string ?? "" : "";

    private static void Close() => WindowManager.CloseWindow<SampleDialogWindow>();
}
