namespace Game.BaseSystem;

/// <summary>
/// Layer and flags of a window class; the window manager copies them onto every instance it hands out
/// and refuses to open a class without one.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class WindowAttribute : Attribute
{
    public int WindowLayer;
    public bool FullScreen;
    public bool UIMainButtonsShow;
    public bool IsMainButtons;
    public bool IsHomeFace;
    public bool PreserveInMemory;

    public WindowAttribute(int windowLayer, bool fullScreen, bool mainButtonsShow, bool preserveInMemory, bool isMainButtons, bool isHomeFace)
    {
        WindowLayer = windowLayer;
        FullScreen = fullScreen;
        UIMainButtonsShow = mainButtonsShow;
        PreserveInMemory = preserveInMemory;
        IsMainButtons = isMainButtons;
        IsHomeFace = isHomeFace;
    }
}
