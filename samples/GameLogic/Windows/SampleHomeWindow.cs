using Engine.UI.Controls;
using Game.BaseSystem;
using Game.BaseSystem.Extensions;
using GameLogic.Platform;
using GameLogic.Session;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>
/// The home screen: full screen, with the main-buttons bar above it and a button for each of the game's screens;
/// red dots on the bag and widgets buttons follow the game server's notices.
/// </summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: true, mainButtonsShow: true, preserveInMemory: true, isMainButtons: false, isHomeFace: true)]
public sealed class SampleHomeWindow : UIWindow
{
    private readonly List<Button> _buttons = [];
    private readonly Action _onPlatformChanged;
    private readonly Action _onRedDots;
    private RedDotItem[] _redDots = [];
    private SampleHomeWindowSkin? _skin;

    public SampleHomeWindow()
    {
        _onPlatformChanged = ShowAccount;
        _onRedDots = ShowRedDots;
    }

    public override void OnCreate()
    {
        _skin = new SampleHomeWindowSkin(viewObject!);
        Bind(_skin.btnBag, OpenBag);
        Bind(_skin.btnShop, static () => WindowManager.OpenWindowAsync<SampleShopWindow>(SampleShopWindow.LOCATION));
        Bind(_skin.btnRank, static () => WindowManager.OpenWindowAsync<SampleRankWindow>(SampleRankWindow.LOCATION));
        Bind(_skin.btnBattle, static () => WindowManager.OpenWindowAsync<SampleBattleWindow>(SampleBattleWindow.LOCATION));
        Bind(_skin.btnAssets, static () => WindowManager.OpenWindowAsync<SampleAssetsWindow>(SampleAssetsWindow.LOCATION));
        Bind(_skin.btnWidgets, static () => WindowManager.OpenWindowAsync<SampleWidgetsWindow>(SampleWidgetsWindow.LOCATION));
        Bind(_skin.btnPlatform, static () => WindowManager.OpenWindowAsync<SampleSdkWindow>(SampleSdkWindow.LOCATION));
        Bind(_skin.btnDialog, static () => WindowManager.OpenWindowAsync<SampleDialogWindow>(SampleWindows.DIALOG, "提示", "这是一个对话框。"));
        Bind(_skin.btnSettings, static () => WindowManager.OpenWindowAsync<SampleSettingsWindow>(SampleSettingsWindow.LOCATION));
        _redDots = [.. new[] { _skin.redDotBag, _skin.redDotWidgets }.OfType<RedDotItem>()];
        SamplePlatform.Changed += _onPlatformChanged;
        SampleRedDots.Changed += _onRedDots;
        ShowRedDots();
    }

    public override void OnRefresh() => ShowAccount();

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        _buttons.ForEach(static b => b.RemoveClickListener());
        SamplePlatform.Changed -= _onPlatformChanged;
        SampleRedDots.Changed -= _onRedDots;
    }

    private void Bind(Button button, Action open)
    {
        button.AddClickListenerWithSoundType(open);
        _buttons.Add(button);
    }

    private static void OpenBag()
    {
        SampleRedDots.Seen(SampleRedDots.BAG);
        WindowManager.OpenWindowAsync<SampleBagWindow>(SampleBagWindow.LOCATION);
    }

    /// <summary>Each button's dot shows while the server reports one of its kinds as unseen.</summary>
    private void ShowRedDots()
    {
        foreach (var item in _redDots)
        {
            item.SetData(item.redDotTypes.Exists(SampleRedDots.IsShown));
        }
    }

    private void ShowAccount() => _skin!.account.Text = SamplePlatform.Account.Length > 0 ? "账号：" + SamplePlatform.Account : "";
}
