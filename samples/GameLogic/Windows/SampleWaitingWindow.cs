using Game.BaseSystem;

namespace GameLogic.Windows;

/// <summary>The loading indicator the window manager shows while a full-screen window loads; never in the stack.</summary>
[Window(SortingLayerConst.WINDOW_LOADINGLOGIN_ORDER, fullScreen: false, mainButtonsShow: false, preserveInMemory: true, isMainButtons: false, isHomeFace: false)]
public sealed class SampleWaitingWindow : UIWindow
{
    public override void OnCreate()
    {
    }

    public override void OnRefresh()
    {
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
    }
}
