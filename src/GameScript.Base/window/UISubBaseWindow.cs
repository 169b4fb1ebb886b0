using Engine.Core.Scene;

namespace Game.BaseSystem;

/// <summary>
/// A part of a window with hooks of its own. The owning window forwards refresh, update, close and
/// destroy through the tree; create and create-anim-end are the owner's to call.
/// </summary>
public abstract class UISubBaseWindow
{
    private List<UISubBaseWindow>? _childSubBaseWindows;

    protected UISubBaseWindow(SceneObject? viewObject)
    {
        this.viewObject = viewObject;
    }

    public SceneObject? viewObject { get; set; }

    public List<UISubBaseWindow>? ChildSubBaseWindows
    {
        get => _childSubBaseWindows;
        set => _childSubBaseWindows = value;
    }

    public abstract void OnCreate();

    public virtual void OnCreateAnimEnd()
    {
    }

    public abstract void OnRefresh();

    public abstract void OnUpdate();

    public abstract void OnDestroy();

    public abstract void OnClose();

    public void AddUISubBaseWindow(UISubBaseWindow uiSubBaseWindow)
    {
        ArgumentNullException.ThrowIfNull(uiSubBaseWindow);
        (_childSubBaseWindows ??= []).Add(uiSubBaseWindow);
    }

    public bool ActiveSelf() => viewObject is { IsAlive: true, ActiveSelf: true };

    // Pre-order walks: a sub-window, then its children, then its next sibling.
    internal static void RefreshTree(List<UISubBaseWindow>? list)
    {
        if (list == null)
        {
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            list[i].OnRefresh();
            RefreshTree(list[i]._childSubBaseWindows);
        }
    }

    internal static void UpdateTree(List<UISubBaseWindow>? list)
    {
        if (list == null)
        {
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            list[i].OnUpdate();
            UpdateTree(list[i]._childSubBaseWindows);
        }
    }

    internal static void CloseTree(List<UISubBaseWindow>? list)
    {
        if (list == null)
        {
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            list[i].OnClose();
            CloseTree(list[i]._childSubBaseWindows);
        }
    }

    /// <summary>Tells the whole tree it is destroyed, emptying each list once its members and their subtrees were told.</summary>
    internal static void DestroyTree(List<UISubBaseWindow>? list)
    {
        if (list == null)
        {
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            list[i].OnDestroy();
            DestroyTree(list[i]._childSubBaseWindows);
        }
        list.Clear();
    }
}
