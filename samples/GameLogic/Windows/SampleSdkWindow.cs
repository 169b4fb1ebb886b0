/*
 * Shows the state kept by SamplePlatform and passes button clicks on to it. OnCreate binds the
 * buttons and subscribes to SamplePlatform.Changed. Each change, like each OnRefresh, runs Show,
 * which rewrites all three texts from the current state. OnDestroy takes off the click listeners
 * and the subscription.
 */
using Engine.UI.Controls;
using Game.BaseSystem;
using Game.BaseSystem.Extensions;
using GameLogic.Platform;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>The platform screen: the account of the platform login, a rewarded video, a payment, and claiming a held reward.</summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: false, mainButtonsShow: false, preserveInMemory: true, isMainButtons: false, isHomeFace: false)]
public sealed class SampleSdkWindow : UIWindow
{
    public const string LOCATION = "SampleSdkWindow";

    private readonly Action _onChanged;
    private SampleSdkWindowSkin? _skin;

    public SampleSdkWindow() => _onChanged = Show;

    public override void OnCreate()
    {
        _skin = new SampleSdkWindowSkin(viewObject!);
        _skin.btnAd.AddClickListenerWithSoundType(SamplePlatform.WatchAd);
        _skin.btnPay.AddClickListenerWithSoundType(SamplePlatform.Pay);
        _skin.btnClaim.AddClickListenerWithSoundType(SamplePlatform.ClaimHeldReward);
        _skin.btnClose.AddClickListenerWithSoundType(Close, ButtonExtension.ClickSoundType.Close);
        SamplePlatform.Changed += _onChanged;
    }

    public override void OnRefresh() => Show();

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        // _skin is null if OnCreate never got as far as making it; the entries are then null and
        // are skipped.
        foreach (var button in (Button?[])[_skin?.btnAd, _skin?.btnPay, _skin?.btnClaim, _skin?.btnClose])
        {
            button?.RemoveClickListener();
        }
        // Changed is static and outlives the window; left subscribed, it would keep this object
        // reachable and go on calling Show.
        SamplePlatform.Changed -= _onChanged;
    }

    private static void Close() => WindowManager.CloseWindow<SampleSdkWindow>();

    private void Show()
    {
        // Without a skin there are no texts to write to, so a call before OnCreate does nothing.
        if (_skin == null)
        {
            return;
        }
        _skin.account.Text = "账号：" + SamplePlatform.Account;
        _skin.rewards.Text = "奖励：" + SamplePlatform.Rewards;
        _skin.result.Text = SamplePlatform.LastResult;
    }
}
