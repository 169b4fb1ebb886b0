using Engine.Core.Loop;
using Game.BaseSystem.Event;
using Game.BaseSystem.Extensions;
using goskin;

namespace Game.BaseSystem;

/// <summary>
/// The one generic dialog: title, message, OK, optional cancel and a mask that can close it. All openings
/// share one request, so only one dialog exists and the latest <see cref="Show"/> wins. The window closes
/// before a callback runs, so a callback may open the next dialog at once.
/// </summary>
[Window(SortingLayerConst.TIP_SORTING_ORDER, false, false, true, false, false)]
public sealed class ConfirmWindow : UIWindow
{
    public const string DEFAULT_OK_TEXT = "确认";
    public const string DEFAULT_CANCEL_TEXT = "取消";
    public const string VIEW_LOCATION = "UIConfirm";

    private UIConfirmSkin? _skin;
    private ClickAndPressEventTrigger? _maskTrigger;

    /// <summary>The request of one opening.</summary>
    public sealed class ConfirmWindowOpenParam
    {
        public string title = "";
        public string content = "";
        public Action? onOk;
        public string okStr = DEFAULT_OK_TEXT;
        public string? cancelStr;
        public Action? onCancel;
        public bool isMaskClose;
    }

    /// <summary>The shared request in force, or none before the first <see cref="Show"/>.</summary>
    public static ConfirmWindowOpenParam? OpenParam => HostState<SharedRequest>.Existing?.Param;

    public static void Show(Action? onOk, string content, string okStr = DEFAULT_OK_TEXT, string? title = null,
        Action? onCancel = null, string? cancelStr = null, bool isMaskClose = false)
    {
        var request = HostState<SharedRequest>.Value.Param ??= new ConfirmWindowOpenParam();
        request.onOk = onOk;
        request.content = content ?? "";
        request.okStr = okStr ?? DEFAULT_OK_TEXT;
        request.title = title ?? "";
        request.onCancel = onCancel;
        request.cancelStr = cancelStr;
        request.isMaskClose = isMaskClose;
        WindowManager.CloseWindow<ConfirmWindow>();
        WindowManager.OpenWindowAsync<ConfirmWindow>(VIEW_LOCATION, request);
    }

    public static void Close() => WindowManager.CloseWindow<ConfirmWindow>();

    /// <summary>Whether the dialog is open (or opening) for the request whose OK callback is <paramref name="onOk"/>.</summary>
    public static bool IsShowing(Action onOk) =>
        OpenParam is { } request && ReferenceEquals(request.onOk, onOk)
        && WindowManager.GetWindow(typeof(ConfirmWindow).FullName!) is { IsClose: false };

    public override void OnCreate()
    {
        var view = viewObject ?? throw new InvalidOperationException("ConfirmWindow created without its view.");
        _skin = new UIConfirmSkin(view);
        _skin.btnOk.AddClickListenerWithSoundType(OnOkClicked, ButtonExtension.ClickSoundType.Normal);
        _skin.btnCancel.AddClickListenerWithSoundType(OnCancelClicked, ButtonExtension.ClickSoundType.Cancel);
        _maskTrigger = ClickAndPressEventTrigger.Get(_skin.maskGo);
        _maskTrigger.AddClickListenerWithSoundType(OnMaskClicked, ButtonExtension.ClickSoundType.Close);
    }

    public override void OnRefresh()
    {
        var request = OpenParam;
        if (_skin == null || request == null)
        {
            return;
        }
        _skin.contentText.Text = request.content;
        _skin.btnOkText.Text = request.okStr;
        var hasCancel = !string.IsNullOrEmpty(request.cancelStr);
        _skin.btnCancelGo.SetActive(hasCancel);
        if (hasCancel)
        {
            _skin.btnCancelText.Text = request.cancelStr!;
        }
        var hasTitle = !string.IsNullOrEmpty(request.title);
        _skin.titleText.SceneObject.SetActive(hasTitle);
        if (hasTitle)
        {
            _skin.titleText.Text = request.title;
        }
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        _skin?.btnOk.RemoveClickListener();
        _skin?.btnCancel.RemoveClickListener();
        _maskTrigger?.RemoveAllListeners();
        _maskTrigger = null;
        _skin?.Dispose();
        _skin = null;
    }

    private static void OnOkClicked()
    {
        var onOk = OpenParam?.onOk;
        Close();
        onOk?.Invoke();
    }

    private static void OnCancelClicked()
    {
        var onCancel = OpenParam?.onCancel;
        Close();
        onCancel?.Invoke();
    }

    private static void OnMaskClicked()
    {
        if (OpenParam is { isMaskClose: true })
        {
            Close();
        }
    }

    /// <summary>The running host's shared request: every show overwrites it.</summary>
    private sealed class SharedRequest
    {
        public ConfirmWindowOpenParam? Param;
    }
}
