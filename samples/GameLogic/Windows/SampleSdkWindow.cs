using Engine.UI;
using Game.BaseSystem;
using Game.BaseSystem.Extensions;
using GameLogic.Platform;

namespace GameLogic.Windows;

/// <summary>The platform screen: the account of the platform login, a rewarded video, a payment, and claiming a held reward.</summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: false, mainButtonsShow: false, preserveInMemory: true, isMainButtons: false, isHomeFace: false)]
public sealed class SampleSdkWindow : UIWindow
{
    public const string LOCATION = "SampleSdkWindow";

    private readonly Action _onChanged;
    private Text? _account;
    private Text? _rewards;
    private Text? _result;
    private Button[] _buttons = [];

    public SampleSdkWindow() => _onChanged = Show;

    public override void OnCreate()
    {
        _account = Label("Panel/Account");
        _rewards = Label("Panel/Rewards");
        _result = Label("Panel/Result");
        var ad = ButtonAt("Panel/BtnAd");
        var pay = ButtonAt("Panel/BtnPay");
        var claim = ButtonAt("Panel/BtnClaim");
        var close = ButtonAt("Panel/BtnClose");
        ad?.AddClickListenerWithSoundType(SamplePlatform.WatchAd);
        pay?.AddClickListenerWithSoundType(SamplePlatform.Pay);
        claim?.AddClickListenerWithSoundType(SamplePlatform.ClaimHeldReward);
        close?.AddClickListenerWithSoundType(Close, ButtonExtension.ClickSoundType.Close);
        _buttons = [.. new[] { ad, pay, claim, close }.OfType<Button>()];
        SamplePlatform.Changed += _onChanged;
    }

    public override void OnRefresh() => Show();

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        foreach (var button in _buttons)
        {
            button.RemoveClickListener();
        }
        SamplePlatform.Changed -= _onChanged;
    }

    private static void Close() => WindowManager.CloseWindow<SampleSdkWindow>();

    private void Show()
    {
        if (_account != null)
        {
            _account.Text = "账号：" + SamplePlatform.Account;
        }
        if (_rewards != null)
        {
            _rewards.Text = "奖励：" + SamplePlatform.Rewards;
        }
        if (_result != null)
        {
            _result.Text = SamplePlatform.LastResult;
        }
    }

    private Text? Label(string path) => transform?.Find(path)?.SceneObject.GetComponent<Text>();

    private Button? ButtonAt(string path) => transform?.Find(path)?.SceneObject.GetComponent<Button>();
}
