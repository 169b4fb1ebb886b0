using Engine.UI;
using Game.BaseSystem;

namespace GameLogic.Windows;

/// <summary>
/// A dialog on the tips layer with a title and a message from the open's user data. Its header, body and
/// footer are nested canvases, drawn in that order above the dialog's frame.
/// </summary>
[Window(SortingLayerConst.TIP_SORTING_ORDER, false, false, true, false, false)]
public sealed class SampleDialogWindow : UIWindow
{
    private Text? _title;
    private Text? _message;
    private Button? _btnOk;

    public override void OnCreate()
    {
        _title = transform?.Find("Frame/Header/Title")?.SceneObject.GetComponent<Text>();
        _message = transform?.Find("Frame/Body/Message")?.SceneObject.GetComponent<Text>();
        _btnOk = transform?.Find("Frame/Footer/BtnOk")?.SceneObject.GetComponent<Button>();
        _btnOk?.OnClick.AddListener(Close);
    }

    public override void OnRefresh()
    {
        var datas = UserDatas;
        if (_title != null)
        {
            _title.Text = datas is { Length: > 0 } ? datas[0] as string ?? "" : "";
        }
        if (_message != null)
        {
            _message.Text = datas is { Length: > 1 } ? datas[1] as string ?? "" : "";
        }
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy() => _btnOk?.OnClick.RemoveListener(Close);

    private static void Close() => WindowManager.CloseWindow<SampleDialogWindow>();
}
