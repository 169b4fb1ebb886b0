using Engine.UI;
using Game.BaseSystem;

namespace GameLogic.Windows;

/// <summary>The home screen: full screen, with the main-buttons bar above it.</summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, true, true, true, false, true)]
public sealed class SampleHomeWindow : UIWindow
{
    private Button? _btnBag;
    private Button? _btnDialog;
    private Button? _btnSettings;
    private Button? _btnBattle;

    public override void OnCreate()
    {
        _btnBag = transform?.Find("Content/BtnBag")?.SceneObject.GetComponent<Button>();
        _btnDialog = transform?.Find("Content/BtnDialog")?.SceneObject.GetComponent<Button>();
        _btnSettings = transform?.Find("Content/BtnSettings")?.SceneObject.GetComponent<Button>();
        _btnBag?.OnClick.AddListener(OpenBag);
        _btnDialog?.OnClick.AddListener(OpenDialog);
        _btnSettings?.OnClick.AddListener(OpenSettings);
        _btnBattle = transform?.Find("Content/BtnBattle")?.SceneObject.GetComponent<Button>();
        _btnBattle?.OnClick.AddListener(OpenBattle);
    }

    public override void OnRefresh()
    {
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        _btnBag?.OnClick.RemoveListener(OpenBag);
        _btnDialog?.OnClick.RemoveListener(OpenDialog);
        _btnSettings?.OnClick.RemoveListener(OpenSettings);
        _btnBattle?.OnClick.RemoveListener(OpenBattle);
    }

    private static void OpenBag() => WindowManager.OpenWindowAsync<SampleNormalWindow>(SampleWindows.NORMAL, "背包");

    private static void OpenSettings() => WindowManager.OpenWindowAsync<SampleSettingsWindow>(SampleSettingsWindow.LOCATION);

    private static void OpenBattle() => WindowManager.OpenWindowAsync<SampleBattleWindow>(SampleBattleWindow.LOCATION);

    private static void OpenDialog() => WindowManager.OpenWindowAsync<SampleDialogWindow>(SampleWindows.DIALOG, "提示", "这是一个对话框。");
}
