using Engine.UI.Controls;
using Game.BaseSystem;
using Game.BaseSystem.Extensions;
using GameLogic.Session;
using GameLogic.Skins;
using GameLogic.Widgets;

namespace GameLogic.Windows;

/// <summary>
/// The widgets screen: buying shows a floating text (five for "buy 5"), a tip pop-up hides on a tap outside it,
/// and name plates follow walkers in the scene below the panel.
/// </summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: true, mainButtonsShow: false, preserveInMemory: false, isMainButtons: false, isHomeFace: false)]
public sealed class SampleWidgetsWindow : UIWindow, IDisposable
{
    public const string LOCATION = "SampleWidgetsWindow";
    public const int BURST = 5;

    private Button[] _buttons = [];
    private TapOtherToHide? _tip;
    private WidgetsStage? _stage;
    private int _purchases;

    public WidgetsStage? Stage => _stage;

    public TapOtherToHide? Tip => _tip;

    public override void OnCreate()
    {
        var skin = new SampleWidgetsWindowSkin(viewObject!);
        skin.btnBuy.AddClickListenerWithSoundType(BuyOne);
        skin.btnBuy5.AddClickListenerWithSoundType(BuyFive);
        skin.btnTip.AddClickListenerWithSoundType(ShowTip);
        skin.btnClose.AddClickListenerWithSoundType(Close, ButtonExtension.ClickSoundType.Close);
        _buttons = [.. new[] { skin.btnBuy, skin.btnBuy5, skin.btnTip, skin.btnClose }.OfType<Button>()];
        _tip = skin.tip;
        _tip?.SceneObject.SetActive(false);
        _stage = new WidgetsStage();
        SampleRedDots.Seen(SampleRedDots.WIDGETS);
    }

    public override void OnRefresh()
    {
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        foreach (var button in _buttons)
        {
            button.RemoveClickListener();
        }
        Dispose();
    }

    /// <summary>Removes the walkers' stage; the window's destroy calls it.</summary>
    public void Dispose()
    {
        _stage?.Dispose();
        _stage = null;
    }

    private static void Close() => WindowManager.CloseWindow<SampleWidgetsWindow>();

    private void BuyOne() => FloatText.Show($"购买成功：金币 +100（第 {++_purchases} 次）");

    /// <summary>A burst: five floating texts, shown one after another.</summary>
    public void BuyFive()
    {
        for (var i = 1; i <= BURST; i++)
        {
            FloatText.Show($"购买成功：宝石 +{i * 10}");
        }
    }

    public void ShowTip() => _tip?.SceneObject.SetActive(true);
}
