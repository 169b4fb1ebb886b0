namespace Game.BaseSystem;

/// <summary>A click on the list item <paramref name="index"/> showing <paramref name="data"/>.</summary>
public delegate void OnItemClickedAction<in TData>(int index, TData data);

/// <summary>The start of a long press on a list item.</summary>
public delegate void OnItemPressedStartAction<in TData>(int index, TData data);

/// <summary>The end of a long press on a list item.</summary>
public delegate void OnItemPressedEndAction<in TData>(int index, TData data);

/// <summary>A drag reached the last item of a loop list.</summary>
public delegate void OnDragEndRefreshAction();

/// <summary>A drag reached the first item of a loop list.</summary>
public delegate void OnDragFirstRefreshAction();
