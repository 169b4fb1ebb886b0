using Engine.Assets;
using Engine.Core.Inputs;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using static Game.BaseSystem.Event.GlobalAppEventDefine;

namespace Game.BaseSystem.Event;

/// <summary>
/// The one global component that turns touches, mouse presses, screen size changes, pause, focus and quit into
/// bus messages. It lives on an object that survives scene changes for the whole run.
/// </summary>
public sealed class GlobalAppHook : Component
{
    private float _timeWhenAppPause;
    private int _screenWidth;
    private int _screenHeight;

    protected override void OnAwake()
    {
        SceneObject.SurvivesSceneChange = true;
        if (Screen.Height >= 1)
        {
            _screenWidth = Screen.Width;
            _screenHeight = Screen.Height;
        }
    }

    protected override void OnUpdate()
    {
        if (Input.TouchSupported)
        {
            // Only the first finger: a second finger never starts a second tap.
            if (Input.TouchCount > 0)
            {
                var touch = Input.GetTouch(0);
                TouchScreenEvt.SendEventMessage(touch.Position, touch.Phase, touch.FingerId);
            }
        }
        else if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            TouchScreenEvt.SendEventMessage(Input.MousePosition);
        }

        var width = Screen.Width;
        var height = Screen.Height;
        if (width != _screenWidth || height != _screenHeight)
        {
            _screenWidth = width;
            _screenHeight = height;
            ScreenAspectRatioChangeEvt.SendEventMessage();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        var now = Time.RealtimeSinceStartup;
        if (paused)
        {
            _timeWhenAppPause = now;
            ApplicationPauseEvt.SendEventMessage(true, 0);
        }
        else if (_timeWhenAppPause > 0)
        {
            ApplicationPauseEvt.SendEventMessage(false, now - _timeWhenAppPause);
            _timeWhenAppPause = 0;
        }
    }

    protected override void OnApplicationFocus(bool focused) => ApplicationFocusEvt.SendEventMessage(focused);

    /// <summary>Quit listeners run while the asset system still stands; it is shut down right after them.</summary>
    protected override void OnApplicationQuit()
    {
        ApplicationQuitEvt.SendEventMessage();
        AssetPackageManager.Destroy();
    }
}
