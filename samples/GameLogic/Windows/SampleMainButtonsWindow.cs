using Engine.UI;
using Game.BaseSystem;

namespace GameLogic.Windows;

/// <summary>The bar of main buttons, placed by the window manager directly above the window that wants it.</summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, false, false, true, true, false)]
public sealed class SampleMainButtonsWindow : UIWindow
{
    private Button? _btnHome;
    private Button? _btnBag;

    public override void OnCreate()
    {
        _btnHome = transform?.Find("Bar/BtnHome")?.SceneObject.GetComponent<Button>();
        _btnBag = transform?.Find("Bar/BtnBag")?.SceneObject.GetComponent<Button>();
        _btnHome?.OnClick.AddListener(BackHome);
        _btnBag?.OnClick.AddListener(OpenBag);
    }

    public override void OnRefresh()
    {
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        _btnHome?.OnClick.RemoveListener(BackHome);
        _btnBag?.OnClick.RemoveListener(OpenBag);
    }

    private static void BackHome() => WindowManager.CloseTopWindowsUntil(typeof(SampleHomeWindow).FullName!);

    private static void OpenBag() => WindowManager.OpenWindowAsync<SampleNormalWindow>(SampleWindows.NORMAL, "背包");
}
