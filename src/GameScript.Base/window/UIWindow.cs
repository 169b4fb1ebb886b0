using Engine.Assets;
using Engine.Assets.Handles;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.Scene.Animation;
using Engine.UI.Canvases;
using Engine.UI.Controls;
using Engine.UI.Events;
using Game.BaseSystem.Extensions;

namespace Game.BaseSystem;

/// <summary>
/// Base of every window: loads and instantiates its view, prepares its canvases, applies the depth and
/// visibility the window manager computes, runs the subclass hooks in a fixed order, plays the open and
/// close animations and forwards to its sub-windows.
/// </summary>
public abstract class UIWindow
{
    public const int WINDOW_SHOW_LAYER = 5;
    public const int WINDOW_HIDE_LAYER = 2;

    private const string OPEN_ANIM = "tanchuang_open";
    private const string CLOSE_ANIM = "tanchuang_close";

    private Action<UIWindow>? _prepareCallback;
    private object?[]? _userDatas;
    private bool _isCreate;
    private string _location = "";
    private SceneObject? _panel;
    private Canvas? _canvas;
    private Canvas[] _childCanvas = [];
    private PointerInputReceiver? _raycaster;
    private PointerInputReceiver[] _childRaycaster = [];
    private AnimatorManager? _animatorManager;
    private List<UISubBaseWindow>? _uiSubBaseWindows;
    private bool _focus;

    // The close waiting on its animation: cancelled by a reopen or replaced by a newer close.
    private UIAnimCallState? _closeAnimCall;
    /// <summary>
    /// Belongs to _closeAnimCall: the two are set together and cleared together.
    /// </summary>
    private Action? _closeCallback;
    /// <summary>
    /// The delegates are bound once in the constructor and reused, so playing an animation or
    /// subscribing creates no new ones.
    /// </summary>
    private readonly Action _onCloseAnimEnd;
    private readonly Action _onCreateAnimEnd;
    private readonly Action<AssetHandle> _onLoadCompleted;
    private readonly Action<UIWindow?> _onVisibleChange;

    protected UIWindow()
    {
        IsActive = true;
        _onCloseAnimEnd = OnCloseAnimEnd;
        _onCreateAnimEnd = OnCreateAnimEnd;
        _onLoadCompleted = OnLoadCompleted;
        _onVisibleChange = OnVisibleChange;
    }

    /// <summary>The load of the window's view template.</summary>
    public AssetHandle? Handle { get; private set; }

    /// <summary>Whether the panel is to be active.</summary>
    public bool IsActive { get; private set; }

    /// <summary><see cref="OnCreate"/> has run for this instance (and it was not force-destroyed since).</summary>
    internal bool IsCreated => _isCreate;

    /// <summary>The full, namespace-qualified name of the window's class.</summary>
    public string WindowName { get; private set; } = "";

    public int WindowLayer { get; private set; }

    public bool FullScreen { get; private set; }

    public bool UIMainButtonsShow { get; private set; }

    public bool PreserveInMemory { get; private set; }

    public bool IsMainButtons { get; private set; }

    public bool IsHomeFace { get; private set; }

    /// <summary>The view is instantiated and set up.</summary>
    public bool IsPrepare { get; private set; }

    /// <summary>Why this instance could not open (its view did not load or set up, or <see cref="OnCreate"/> threw); it is then dropped.</summary>
    internal string? OpenError { get; private set; }

    /// <summary>A close has been requested; every close sets it, every open clears it.</summary>
    public bool IsClose { get; internal set; }

    public Transform? transform => _panel?.Transform;

    public SceneObject? viewObject => _panel;

    public Animator? animator => _panel?.GetComponent<Animator>();

    /// <summary>
    /// The first argument of the latest open, or null when there were no arguments.
    /// </summary>
    public object? UserData => _userDatas is { Length: > 0 } datas ? datas[0] : null;

    public object?[]? UserDatas => _userDatas;

    public bool IsLoadDone => Handle is { IsDone: true };

    /// <summary>The window currently has the focus.</summary>
    public bool HasFocus => _focus;

    /// <summary>A close is waiting for its animation to end.</summary>
    internal bool IsClosePending => _closeAnimCall != null;

    /// <summary>Root sorting order; nested canvases follow at +5 steps.</summary>
    public int Depth
    {
        get => _canvas?.SortingOrder ?? 0;
        set
        {
            // An unchanged value returns early, so nested canvases are renumbered only when the
            // root's order changes.
            if (_canvas == null || _canvas.SortingOrder == value)
            {
                return;
            }
            _canvas.SortingOrder = value;
            // Nested canvases are numbered by their position in the array, whatever order they had
            // before. With a depth of 100 and two nested canvases, the root gets 100 and the
            // others 105 and 110; the root is skipped without using up a step.
            var order = value;
            for (var i = 0; i < _childCanvas.Length; i++)
            {
                var child = _childCanvas[i];
                if (child == _canvas)
                {
                    continue;
                }
                order += 5;
                child.SortingOrder = order;
            }
            // A depth assigned before creation is applied to the canvases but not reported to the
            // hook.
            if (_isCreate)
            {
                OnSortDepth(value);
            }
        }
    }

    /// <summary>Shown windows' canvases are on the render layer the UI camera draws, hidden ones on one it skips.</summary>
    public bool Visible
    {
        // The root canvas's layer is the only record of visibility, so a window without a view
        // reads as hidden and ignores assignments.
        get => _canvas != null && _canvas.SceneObject.Layer == WINDOW_SHOW_LAYER;
        set
        {
            if (_canvas == null)
            {
                return;
            }
            var layer = value ? WINDOW_SHOW_LAYER : WINDOW_HIDE_LAYER;
            // A view that is on neither of the two layers matches no value, so its first
            // assignment goes through in either direction and runs OnShow or OnHide. Repeating a
            // value runs no hook.
            if (_canvas.SceneObject.Layer == layer)
            {
                return;
            }
            _canvas.SceneObject.Layer = layer;
            for (var i = 0; i < _childCanvas.Length; i++)
            {
                _childCanvas[i].SceneObject.Layer = layer;
            }
            // Input is switched before the hook runs, so OnShow and OnHide already see the new
            // state.
            Interactable = value;
            if (value)
            {
                OnShow();
            }
            else
            {
                OnHide();
            }
        }
    }

    /// <summary>Listener group for the window's bus listeners: on while open, off while closed.</summary>
    protected EventGroup _eventGroup { get; } = new();

    // Click handlers added through the window, removed when it is destroyed.
    private List<(Button Button, Action Handler)>? _clickListeners;

    private bool Interactable
    {
        get => _raycaster != null && _raycaster.Enabled;
        set
        {
            // The root receiver decides for the whole view: without one, the nested receivers keep
            // their state.
            if (_raycaster == null)
            {
                return;
            }
            _raycaster.Enabled = value;
            for (var i = 0; i < _childRaycaster.Length; i++)
            {
                _childRaycaster[i].Enabled = value;
            }
        }
    }

    /// <summary>
    /// Must run before the window can be closed, because Recycle uses WindowName as the cache key.
    /// </summary>
    public void Init(string name, int layer, bool fullScreen, bool mainButtonsShow, bool preserveInMemory, bool isMainButtons, bool isHomeFace)
    {
        WindowName = name;
        WindowLayer = layer;
        FullScreen = fullScreen;
        UIMainButtonsShow = mainButtonsShow;
        PreserveInMemory = preserveInMemory;
        IsMainButtons = isMainButtons;
        IsHomeFace = isHomeFace;
    }

    /// <summary>
    /// Adds <paramref name="onClick"/> to the click event of a button of this window, with the audio manager's click sound
    /// of <paramref name="soundType"/>. The window removes it (and only it) when it is destroyed, as it removes its bus
    /// listeners: an <see cref="OnDestroy"/> need not.
    /// </summary>
    protected void AddClickListener(Button? button, Action onClick, ButtonExtension.ClickSoundType soundType = ButtonExtension.ClickSoundType.Normal)
    {
        if (button == null)
        {
            throw new ArgumentNullException(nameof(button), $"Window {WindowName}: the button to listen to is not in its view.");
        }
        (_clickListeners ??= []).Add((button, ButtonExtension.RegisterWithSoundType(button, onClick, soundType)));
    }

    public void AddUISubBaseWindow(UISubBaseWindow uiSubBaseWindow)
    {
        ArgumentNullException.ThrowIfNull(uiSubBaseWindow);
        (_uiSubBaseWindows ??= []).Add(uiSubBaseWindow);
    }

    /// <summary>Plays a state without waiting for its end.</summary>
    public void AnimPlay(Animator anim, string stateName, int layerNum, float nomalizeTime = 0)
    {
        ArgumentNullException.ThrowIfNull(anim);
        anim.Play(stateName, layerNum, nomalizeTime);
    }

    /// <summary>Plays a state and calls <paramref name="endCall"/> once the clip's length (or <paramref name="callEndTime"/>) has passed.</summary>
    public void AnimPlay(Animator anim, string stateName, string? clipName = null, Action? startCall = null, Action? endCall = null,
        int layerNum = 0, float nomalizeTime = 0, float callEndTime = -1)
    {
        ArgumentNullException.ThrowIfNull(anim);
        (_animatorManager ??= new AnimatorManager()).AnimPlay(anim, stateName, clipName, startCall, endCall, layerNum, nomalizeTime, callEndTime);
    }

    public void SetActive(bool isActive)
    {
        // Without a panel only the flag is kept; OnLoadCompleted reads it once the view exists.
        _panel?.SetActive(isActive);
        IsActive = isActive;
    }

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }

    public abstract void OnCreate();

    public virtual void OnCreateAnimEnd()
    {
    }

    /// <summary>
    /// Sub-windows hear of the close only through this base body, so an override has to call it to
    /// keep them informed.
    /// </summary>
    protected virtual void OnClose() => UISubBaseWindow.CloseTree(_uiSubBaseWindows);

    public abstract void OnRefresh();

    public abstract void OnUpdate();

    public abstract void OnDestroy();

    protected virtual void OnSortDepth(int depth)
    {
    }

    protected virtual void OnFocusChange(bool focus)
    {
    }

    internal void TryInvoke(Action<UIWindow>? prepareCallback, object?[]? userDatas)
    {
        // The arguments are replaced even while the view is loading, so the prepare callback finds
        // those of the latest open.
        _userDatas = userDatas;
        if (!IsPrepare)
        {
            _prepareCallback = prepareCallback;
            return;
        }
        prepareCallback?.Invoke(this);
    }

    internal void InternalLoad(string location, Action<UIWindow>? prepareCallback, object?[]? userDatas)
    {
        _prepareCallback = prepareCallback;
        _userDatas = userDatas;
        if (Handle == null)
        {
            _location = location;
            Handle = AssetPackageManager.LoadAssetAsync<SceneObject>(location);
            Handle.Completed += _onLoadCompleted;
            return;
        }
        if (Handle.IsDone)
        {
            _prepareCallback?.Invoke(this);
        }
    }

    /// <summary>Runs <see cref="OnCreate"/> the first time and the open animation; false when <see cref="OnCreate"/> threw and the window was dropped.</summary>
    internal bool InternalCreate()
    {
        if (!_isCreate)
        {
            _isCreate = true;
            try
            {
                OnCreate();
            }
            catch (Exception e)
            {
                // Half-built: it gets no close or destroy hook, as a window never created gets none.
                _isCreate = false;
                Fail($"Window {WindowName} (view '{_location}') OnCreate failed: {e}");
                return false;
            }
            WindowManager.VisibleChangeEvt += _onVisibleChange;
        }
        var anim = animator;
        if (anim == null)
        {
            return true;
        }
        foreach (var clip in GetAllAnimationClips(anim))
        {
            if (clip.Name == OPEN_ANIM)
            {
                AnimPlay(anim, OPEN_ANIM, null, null, _onCreateAnimEnd, 0, 0, -1);
            }
        }
        return true;
    }

    internal void InternalRefresh()
    {
        // Listeners are switched on before the refresh hooks run; AfterClose switches them off
        // again.
        _eventGroup.Activate();
        OnRefresh();
        UISubBaseWindow.RefreshTree(_uiSubBaseWindows);
    }

    internal void InternalUpdate()
    {
        if (!IsPrepare)
        {
            return;
        }
        // The window's own update comes first, then due animation end calls, then the sub-windows.
        OnUpdate();
        _animatorManager?.ExecuteAnimCall();
        UISubBaseWindow.UpdateTree(_uiSubBaseWindows);
    }

    /// <summary>Advances only the animation end calls; for a closing window that is no longer in the stack.</summary>
    internal void InternalAdvanceAnimations() => _animatorManager?.ExecuteAnimCall();

    internal void InternalDestroy(bool withAnimation, Action? callback = null)
    {
        IsClose = true;
        // While the load is unfinished, the IsClose flag is the only trace of the close: nothing
        // is recycled and the callback is not called.
        if (!IsLoadDone)
        {
            return;
        }
        // A finished load that produced no panel has nothing to animate or cache, so only the
        // callback runs.
        if (_panel != null)
        {
            if (withAnimation)
            {
                PlayCloseAnimation(callback);
                return;
            }
            // An immediate close replaces an animated one. Without this, the older animation's end
            // would run AfterClose a second time.
            CancelPendingClose();
            AfterClose();
        }
        callback?.Invoke();
    }

    /// <summary>Drops a close still waiting for its animation; the window stays open.</summary>
    internal void CancelPendingClose()
    {
        if (_closeAnimCall == null)
        {
            return;
        }
        // Removing the end call keeps OnCloseAnimEnd from running later; the callback of the
        // dropped close is discarded without being called.
        _animatorManager?.RemoveAnimCall(_closeAnimCall);
        _closeAnimCall = null;
        _closeCallback = null;
    }

    /// <summary>Ends a close waiting for its animation now, as if the animation had ended.</summary>
    internal void CompletePendingClose()
    {
        if (_closeAnimCall == null)
        {
            return;
        }
        // Removed first, or the animation manager would still hold the end call and could finish
        // the same close twice.
        _animatorManager?.RemoveAnimCall(_closeAnimCall);
        OnCloseAnimEnd();
    }

    internal void ForceDestroy()
    {
        CancelPendingClose();
        // A window that was never created gets no hook at all.
        var created = _isCreate;
        if (created)
        {
            OnClose();
        }
        _eventGroup.RemoveAllListener();
        _isCreate = false;
        WindowManager.VisibleChangeEvt -= _onVisibleChange;
        _prepareCallback = null;
        if (Handle != null)
        {
            Handle.Completed -= _onLoadCompleted;
            Handle.Release();
            Handle = null;
        }
        if (_panel != null)
        {
            if (created)
            {
                OnDestroy();
            }
            SceneObject.Destroy(_panel);
            _panel = null;
        }
        if (created)
        {
            UISubBaseWindow.DestroyTree(_uiSubBaseWindows);
        }
        RemoveClickListeners();
        IsActive = false;
    }

    private void RemoveClickListeners()
    {
        if (_clickListeners == null)
        {
            return;
        }
        foreach (var (button, handler) in _clickListeners)
        {
            button.OnClick.RemoveListener(handler);
        }
        _clickListeners.Clear();
    }

    private void OnLoadCompleted(AssetHandle handle)
    {
        if (handle.AssetObject == null)
        {
            Fail($"Window {WindowName} could not load its view '{_location}': {handle.LastError}");
            return;
        }
        var panel = handle.InstantiateSync(WindowManager.Desktop?.Transform);
        if (panel == null)
        {
            Fail($"Window {WindowName}: the view '{_location}' is not a scene-object template.");
            return;
        }
        _panel = panel;
        panel.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        _canvas = panel.GetComponent<Canvas>();
        if (_canvas == null)
        {
            Fail("Not found Canvas in panel " + WindowName + " (view '" + _location + "')");
            return;
        }
        _canvas.OverrideSorting = true;
        _canvas.SortingOrder = 0;
        _canvas.SortingLayerName = "Default";
        _raycaster = panel.GetComponent<PointerInputReceiver>();
        _childCanvas = panel.GetComponentsInChildren<Canvas>(includeInactive: true);
        _childRaycaster = panel.GetComponentsInChildren<PointerInputReceiver>(includeInactive: true);
        IsPrepare = true;
        if (!IsActive)
        {
            panel.SetActive(false);
            return;
        }
        _prepareCallback?.Invoke(this);
    }

    /// <summary>Logs why the window cannot open and has the window manager drop it, so a later open starts afresh.</summary>
    private void Fail(string error)
    {
        OpenError = error;
        GameLogger.Error(error);
        WindowManager.DropFailedWindow(this);
    }

    private void PlayCloseAnimation(Action? callback)
    {
        CancelPendingClose();
        var anim = animator;
        if (anim != null)
        {
            foreach (var clip in GetAllAnimationClips(anim))
            {
                if (clip.Name != CLOSE_ANIM)
                {
                    continue;
                }
                // Several clips of that name still finish the close once, on the first end.
                CancelPendingClose();
                _closeCallback = callback;
                _closeAnimCall = (_animatorManager ??= new AnimatorManager()).AnimPlayTracked(anim, CLOSE_ANIM, null, null, _onCloseAnimEnd, 0, 0, -1);
            }
            // The close now continues in OnCloseAnimEnd. With no animator or no matching clip it
            // falls through and finishes immediately.
            if (_closeAnimCall != null)
            {
                return;
            }
        }
        AfterClose();
        callback?.Invoke();
    }

    private void OnCloseAnimEnd()
    {
        // The callback is copied and both fields are cleared first, so a hook or callback that
        // closes the window again can register a new pending close without it being wiped here.
        var callback = _closeCallback;
        _closeAnimCall = null;
        _closeCallback = null;
        AfterClose();
        callback?.Invoke();
    }

    private void AfterClose()
    {
        _eventGroup.Deactivate();
        // Recycle deactivates the panel and stores the window before OnClose runs, so the hook
        // works on a window that is already cached and inactive.
        WindowManager.Recycle(this);
        OnClose();
    }

    private void OnVisibleChange(UIWindow? window)
    {
        // The argument is ignored and the manager is asked for the top window instead. Only
        // transitions are reported: if B opens above a focused A, A gets false and B gets true,
        // and further events with B still on top call neither.
        var top = WindowManager.GetTopWindowExceptCustom();
        if (top == this)
        {
            if (!_focus)
            {
                _focus = true;
                OnFocusChange(true);
            }
        }
        else if (_focus)
        {
            _focus = false;
            OnFocusChange(false);
        }
    }

    /// <summary>
    /// An animator without a controller gives an empty list, which callers treat like a missing
    /// clip.
    /// </summary>
    private static IReadOnlyList<AnimationClip> GetAllAnimationClips(Animator animator) =>
        animator.Controller?.AnimationClips ?? [];
}
