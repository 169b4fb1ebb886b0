using Engine.Core.Scene;

namespace goskin;

/// <summary>
/// Base of generated skins: the view instance a skin is bound to, the data item and list index the lists
/// keep on it, and one click, long-press-start and long-press-end listener each, which the lists set.
/// A skin refers to its view and nodes but owns none of them.
/// </summary>
public class BaseSkin
{
    /// <summary>The view instance this skin is bound to.</summary>
    public readonly SceneObject viewObject;

    private Action? _clickEvt;
    private Action? _pressStartEvt;
    private Action? _pressEndEvt;

    /// <summary>The data item the skin shows (read and written by the lists).</summary>
    internal object? data;

    /// <summary>The skin's position in its list (read and written by the lists).</summary>
    internal int index;

    public BaseSkin(SceneObject go) => viewObject = go;

    /// <summary>Replaces the click listener; null clears it.</summary>
    public void SetClickListener(Action? callback) => _clickEvt = callback;

    public void SetLongPressStartListener(Action? callback) => _pressStartEvt = callback;

    public void SetLongPressEndListener(Action? callback) => _pressEndEvt = callback;

    public void RemoveAllListeners()
    {
        _clickEvt = null;
        _pressStartEvt = null;
        _pressEndEvt = null;
    }

    /// <summary>Drops the listeners, then lets the subclass clean up. Destroys nothing.</summary>
    public void Dispose()
    {
        RemoveAllListeners();
        OnDispose();
    }

    protected virtual void OnDispose()
    {
    }

    /// <summary>
    /// True for a skin that reports its item's click and long press itself (from a button inside the item, say). For any
    /// other skin a list that has item callbacks makes the item view's root report them.
    /// </summary>
    protected virtual bool ReportsItemEvents => false;

    internal bool ReportsOwnItemEvents => ReportsItemEvents;

    // The same methods a subclass hands a trigger, so a list can see that one already reports to this skin.
    internal Action ClickReporter => BubbleClickEvt;

    internal Action PressStartReporter => BubblePressStartEvt;

    internal Action PressEndReporter => BubblePressEndEvt;

    protected void BubbleClickEvt() => _clickEvt?.Invoke();

    protected void BubblePressStartEvt() => _pressStartEvt?.Invoke();

    protected void BubblePressEndEvt() => _pressEndEvt?.Invoke();

    /// <summary>
    /// The single node <paramref name="propName"/> of <paramref name="table"/> as a <typeparamref name="T"/>. Generated
    /// skins declare their nodes non-null: the view they are generated from names each one, and the build checks the
    /// views it packs. A table changed at run time, or a view of another shape, still binds null for a missing node.
    /// </summary>
    protected static T Bind<T>(ScriptViewSkin table, string propName, int predicateIndex) where T : class =>
        (table.GetSingleProperty(propName, predicateIndex) as T)!;

    /// <summary>The node table on the view's root object; a view without one is a programming error.</summary>
    protected static ScriptViewSkin GetViewSkin(SceneObject viewObj)
    {
        ArgumentNullException.ThrowIfNull(viewObj);
        return viewObj.GetComponent<ScriptViewSkin>()
            ?? throw new InvalidOperationException($"View '{viewObj.Name}' has no ScriptViewSkin on its root; its skin cannot be bound.");
    }
}
