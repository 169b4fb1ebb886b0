using Engine.UI;
using Game.BaseSystem;

namespace GameLogic.Windows;

/// <summary>A full-screen screen over the home screen (the bag); its title comes from the open's user data.</summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, true, false, false, false, false)]
public sealed class SampleNormalWindow : UIWindow
{
    private Text? _title;
    private Button? _btnClose;
    private Button? _btnDialog;

    public override void OnCreate()
    {
        _title = transform?.Find("Header/Title")?.SceneObject.GetComponent<Text>();
        _btnClose = transform?.Find("Header/BtnClose")?.SceneObject.GetComponent<Button>();
        _btnDialog = transform?.Find("Body/BtnDialog")?.SceneObject.GetComponent<Button>();
        _btnClose?.OnClick.AddListener(Close);
        _btnDialog?.OnClick.AddListener(AskLeave);
    }

    public override void OnRefresh()
    {
        if (_title != null)
        {
            _title.Text = UserData as string ?? "";
        }
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        _btnClose?.OnClick.RemoveListener(Close);
        _btnDialog?.OnClick.RemoveListener(AskLeave);
    }

    private static void Close() => WindowManager.CloseWindow<SampleNormalWindow>();

    private static void AskLeave() => WindowManager.OpenWindowAsync<SampleDialogWindow>(SampleWindows.DIALOG, "提示", "确定要离开背包吗？");
}
