using Engine.UI;
using Game.BaseSystem;
using GameLogic.Session;

namespace GameLogic.Windows;

/// <summary>The home screen: full screen, with the main-buttons bar above it.</summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, true, true, true, false, true)]
public sealed class SampleHomeWindow : UIWindow
{
    private Button? _btnBag;
    private Button? _btnDialog;
    private Button? _btnSettings;
    private Button? _btnWidgets;
    private RedDotItem[] _redDots = [];
    private Action? _onRedDots;

    public override void OnCreate()
    {
        _btnBag = transform?.Find("Content/BtnBag")?.SceneObject.GetComponent<Button>();
        _btnDialog = transform?.Find("Content/BtnDialog")?.SceneObject.GetComponent<Button>();
        _btnSettings = transform?.Find("Content/BtnSettings")?.SceneObject.GetComponent<Button>();
        _btnBag?.OnClick.AddListener(OpenBag);
        _btnDialog?.OnClick.AddListener(OpenDialog);
        _btnSettings?.OnClick.AddListener(OpenSettings);
        _btnWidgets = transform?.Find("Content/BtnWidgets")?.SceneObject.GetComponent<Button>();
        _btnWidgets?.OnClick.AddListener(OpenWidgets);
        _redDots = viewObject?.GetComponentsInChildren<RedDotItem>(includeInactive: true) ?? [];
        _onRedDots = ShowRedDots;
        SampleRedDots.Changed += _onRedDots;
        ShowRedDots();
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
        _btnWidgets?.OnClick.RemoveListener(OpenWidgets);
        SampleRedDots.Changed -= _onRedDots;
    }

    private static void OpenBag()
    {
        SampleRedDots.Seen(SampleRedDots.BAG);
        WindowManager.OpenWindowAsync<SampleNormalWindow>(SampleWindows.NORMAL, "背包");
    }

    private static void OpenWidgets() => WindowManager.OpenWindowAsync<SampleWidgetsWindow>(SampleWidgetsWindow.LOCATION);

    /// <summary>Each button's dot shows while the server reports one of its kinds as unseen.</summary>
    private void ShowRedDots()
    {
        foreach (var item in _redDots)
        {
            item.SetData(item.redDotTypes.Exists(SampleRedDots.IsShown));
        }
    }

    private static void OpenSettings() => WindowManager.OpenWindowAsync<SampleSettingsWindow>(SampleSettingsWindow.LOCATION);

    private static void OpenDialog() => WindowManager.OpenWindowAsync<SampleDialogWindow>(SampleWindows.DIALOG, "提示", "这是一个对话框。");
}
