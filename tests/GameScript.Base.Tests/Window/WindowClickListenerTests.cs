/*
 * Checks who owns button listeners that are added through a window's AddClickListener. They
 * survive a close and a reopen from the cache, and go only when the window is destroyed, while a
 * listener added directly to the button stays. The nested ButtonWindow creates its button in
 * OnCreate and counts the clicks.
 */
using Engine.Core.Scene;
using Engine.UI.Controls;
using Game.BaseSystem;

namespace GameScript.Base.Tests.Window;

public sealed class WindowClickListenerTests : IDisposable
{
    private readonly WindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Click_listeners_added_through_a_window_are_removed_when_it_is_destroyed_and_others_stay()
    {
        var window = _f.Open<ButtonWindow>("Plain");
        var button = window.Button!;
        var outside = 0;
        button.OnClick.AddListener(() => outside++);

        button.OnClick.Invoke();
        WindowManager.CloseWindow<ButtonWindow>();
        WindowManager.OpenWindowAsync<ButtonWindow>("Plain");
        _f.WaitFor(() => window.IsActive && window.IsPrepare, "the window to reopen");
        button.OnClick.Invoke();
        // Two clicks give 2 on both counters; a second registration on reopen would have given 3
        // for the window.
        Assert.Equal((2, 2), (window.Clicks, outside));

        WindowManager.CloseWindow<ButtonWindow>();
        WindowManager.ClearAllCaches();

        // The one listener left is the outside one.
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Throws<ArgumentNullException>(() => window.Listen(null));
    }

    [Window(100, fullScreen: false, mainButtonsShow: false, preserveInMemory: false, isMainButtons: false, isHomeFace: false)]
    public sealed class ButtonWindow : UIWindow
    {
        public Button? Button { get; private set; }

        public int Clicks { get; private set; }

        public override void OnCreate()
        {
            // OnCreate is not repeated on a cached reopen, so the test can go on using the same
            // button.
            Button = SceneObject.CreateUI("Btn", viewObject!.Transform).AddComponent<Button>();
            Listen(Button);
        }

        public void Listen(Button? button) => AddClickListener(button, () => Clicks++);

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
}
