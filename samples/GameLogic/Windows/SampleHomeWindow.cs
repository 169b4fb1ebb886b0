/*
 * Acts as the hub from which the other screens are opened, and keeps its account line, red dots
 * and chat up to date. OnCreate wires the buttons and subscribes to three sources: platform
 * changes, red dot changes and session events. Each handler reads the current state again instead
 * of taking it from the event, so the same methods also serve for the first display and for
 * OnRefresh. OnDestroy removes the two static handlers and disposes the chat panel.
 */
using Game.BaseSystem;
using GameLogic.Platform;
using GameLogic.Session;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>
/// The home screen: full screen, with the main-buttons bar above it, a button for each of the game's screens and
/// the chat panel; red dots on the bag and widgets buttons follow the game server's notices.
/// </summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: true, mainButtonsShow: true, preserveInMemory: true, isMainButtons: false, isHomeFace: true)]
public sealed class SampleHomeWindow : UIWindow
{
    private readonly Action _onPlatformChanged;
    private readonly Action _onRedDots;
    private RedDotItem[] _redDots = [];
    private SampleHomeWindowSkin? _skin;
    private SampleChatPanel? _chat;

    public SampleHomeWindow()
    {
        _onPlatformChanged = ShowAccount;
        _onRedDots = ShowRedDots;
    }

    public override void OnCreate()
    {
        _skin = new SampleHomeWindowSkin(viewObject!);
        AddClickListener(_skin.btnBag, OpenBag);
        AddClickListener(_skin.btnShop, static () => WindowManager.OpenWindowAsync<SampleShopWindow>(SampleShopWindow.LOCATION));
        AddClickListener(_skin.btnRank, static () => WindowManager.OpenWindowAsync<SampleRankWindow>(SampleRankWindow.LOCATION));
        AddClickListener(_skin.btnBattle, static () => WindowManager.OpenWindowAsync<SampleBattleWindow>(SampleBattleWindow.LOCATION));
        AddClickListener(_skin.btnAssets, static () => WindowManager.OpenWindowAsync<SampleAssetsWindow>(SampleAssetsWindow.LOCATION));
        AddClickListener(_skin.btnWidgets, static () => WindowManager.OpenWindowAsync<SampleWidgetsWindow>(SampleWidgetsWindow.LOCATION));
        AddClickListener(_skin.btnPlatform, static () => WindowManager.OpenWindowAsync<SampleSdkWindow>(SampleSdkWindow.LOCATION));
        // The two strings arrive as the dialog's user data, where entry 0 is the title and entry 1
        // the message.
        AddClickListener(_skin.btnDialog, static () => WindowManager.OpenWindowAsync<SampleDialogWindow>(SampleWindows.DIALOG, "提示", "这是一个对话框。"));
        AddClickListener(_skin.btnSettings, static () => WindowManager.OpenWindowAsync<SampleSettingsWindow>(SampleSettingsWindow.LOCATION));
        // OfType drops null entries, so a dot the skin lacks is left out here and ShowRedDots
        // needs no null check.
        _redDots = [.. new[] { _skin.redDotBag, _skin.redDotWidgets }.OfType<RedDotItem>()];
        SamplePlatform.Changed += _onPlatformChanged;
        SampleRedDots.Changed += _onRedDots;
        // The event reports only later changes, so the present state is shown once by hand.
        ShowRedDots();
        _chat = new SampleChatPanel(_skin.chatScroll, _skin.chatText, _skin.chatInput, _skin.btnSend);
        // Added after _chat is set, as the handler uses it without a null check. Refresh returns
        // early when the notice count has not moved, so events about status alone do not rebuild
        // the text.
        _eventGroup.AddListener<SampleSessionChangedEvt>(_ => _chat.Refresh());
    }

    public override void OnRefresh()
    {
        ShowAccount();
        // Picks up notices that came before the listener was added. The panel's count starts at
        // -1, so its first call writes the text even with 0 notices.
        _chat?.Refresh();
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        // These events belong to types, not to an instance, so a handler left behind would keep
        // this window in memory and still run after its destruction.
        SamplePlatform.Changed -= _onPlatformChanged;
        SampleRedDots.Changed -= _onRedDots;
        _chat?.Dispose();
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
            // One shown kind is enough to light the dot, and an item with an empty list of kinds
            // stays dark.
            item.SetData(item.redDotTypes.Exists(SampleRedDots.IsShown));
        }
    }

    /// <summary>
    /// Relies on OnCreate having set the skin, which it does before subscribing. An empty account
    /// clears the line so that the prefix never stands alone.
    /// </summary>
    private void ShowAccount() => _skin!.account.Text = SamplePlatform.Account.Length > 0 ? "账号：" + SamplePlatform.Account : "";
}
