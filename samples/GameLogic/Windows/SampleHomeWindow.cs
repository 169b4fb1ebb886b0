using Engine.UI;
using Game.BaseSystem;
using GameLogic.Platform;

namespace GameLogic.Windows;

/// <summary>The home screen: full screen, with the main-buttons bar above it.</summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, true, true, true, false, true)]
public sealed class SampleHomeWindow : UIWindow
{
    private Button? _btnBag;
    private Button? _btnDialog;
    private Button? _btnSettings;
    private Button? _btnPlatform;
    private Text? _account;
    private readonly Action _onPlatformChanged;

    public SampleHomeWindow() => _onPlatformChanged = ShowAccount;

    public override void OnCreate()
    {
        _btnBag = transform?.Find("Content/BtnBag")?.SceneObject.GetComponent<Button>();
        _btnDialog = transform?.Find("Content/BtnDialog")?.SceneObject.GetComponent<Button>();
        _btnSettings = transform?.Find("Content/BtnSettings")?.SceneObject.GetComponent<Button>();
        _btnBag?.OnClick.AddListener(OpenBag);
        _btnDialog?.OnClick.AddListener(OpenDialog);
        _btnSettings?.OnClick.AddListener(OpenSettings);
        _btnPlatform = transform?.Find("Content/BtnPlatform")?.SceneObject.GetComponent<Button>();
        _btnPlatform?.OnClick.AddListener(OpenPlatform);
        _account = transform?.Find("Content/Account")?.SceneObject.GetComponent<Text>();
        SamplePlatform.Changed += _onPlatformChanged;
    }

    public override void OnRefresh() => ShowAccount();

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        _btnBag?.OnClick.RemoveListener(OpenBag);
        _btnDialog?.OnClick.RemoveListener(OpenDialog);
        _btnSettings?.OnClick.RemoveListener(OpenSettings);
        _btnPlatform?.OnClick.RemoveListener(OpenPlatform);
        SamplePlatform.Changed -= _onPlatformChanged;
    }

    private static void OpenPlatform() => WindowManager.OpenWindowAsync<SampleSdkWindow>(SampleSdkWindow.LOCATION);

    private void ShowAccount()
    {
        if (_account != null)
        {
            _account.Text = SamplePlatform.Account.Length > 0 ? "账号：" + SamplePlatform.Account : "";
        }
    }

    private static void OpenBag() => WindowManager.OpenWindowAsync<SampleNormalWindow>(SampleWindows.NORMAL, "背包");

    private static void OpenSettings() => WindowManager.OpenWindowAsync<SampleSettingsWindow>(SampleSettingsWindow.LOCATION);

    private static void OpenDialog() => WindowManager.OpenWindowAsync<SampleDialogWindow>(SampleWindows.DIALOG, "提示", "这是一个对话框。");
}
