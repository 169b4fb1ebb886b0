using Engine.UI;
using Game.BaseSystem;
using Game.BaseSystem.Extensions;
using GameLogic.Platform;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>The home screen: full screen, with the main-buttons bar above it and a button for each of the game's screens.</summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: true, mainButtonsShow: true, preserveInMemory: true, isMainButtons: false, isHomeFace: true)]
public sealed class SampleHomeWindow : UIWindow
{
    private readonly List<Button> _buttons = [];
    private readonly Action _onPlatformChanged;
    private SampleHomeWindowSkin? _skin;

    public SampleHomeWindow() => _onPlatformChanged = ShowAccount;

    public override void OnCreate()
    {
        _skin = new SampleHomeWindowSkin(viewObject!);
        Bind(_skin.btnBag, static () => WindowManager.OpenWindowAsync<SampleBagWindow>(SampleBagWindow.LOCATION));
        Bind(_skin.btnShop, static () => WindowManager.OpenWindowAsync<SampleShopWindow>(SampleShopWindow.LOCATION));
        Bind(_skin.btnRank, static () => WindowManager.OpenWindowAsync<SampleRankWindow>(SampleRankWindow.LOCATION));
        Bind(_skin.btnBattle, static () => WindowManager.OpenWindowAsync<SampleBattleWindow>(SampleBattleWindow.LOCATION));
        Bind(_skin.btnAssets, static () => WindowManager.OpenWindowAsync<SampleAssetsWindow>(SampleAssetsWindow.LOCATION));
        Bind(_skin.btnPlatform, static () => WindowManager.OpenWindowAsync<SampleSdkWindow>(SampleSdkWindow.LOCATION));
        Bind(_skin.btnDialog, static () => WindowManager.OpenWindowAsync<SampleDialogWindow>(SampleWindows.DIALOG, "提示", "这是一个对话框。"));
        Bind(_skin.btnSettings, static () => WindowManager.OpenWindowAsync<SampleSettingsWindow>(SampleSettingsWindow.LOCATION));
        SamplePlatform.Changed += _onPlatformChanged;
    }

    public override void OnRefresh() => ShowAccount();

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        _buttons.ForEach(static b => b.RemoveClickListener());
        SamplePlatform.Changed -= _onPlatformChanged;
    }

    private void Bind(Button? button, Action open)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.AddClickListenerWithSoundType(open);
        _buttons.Add(button);
    }

    private void ShowAccount() => _skin!.account!.Text = SamplePlatform.Account.Length > 0 ? "账号：" + SamplePlatform.Account : "";
}
