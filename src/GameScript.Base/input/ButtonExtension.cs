using Engine.Core.Loop;
using Engine.Framework.Singletons;
using Engine.UI.Controls;

namespace Game.BaseSystem.Extensions;

/// <summary>Click handlers on UI buttons that play a click sound first and can drop clicks that come too fast.</summary>
public static class ButtonExtension
{
    public enum ClickSoundType
    {
        None = 0,
        Normal = 1,
        Cancel = 2,
        Close = 3,
    }

    /// <summary>
    /// Adds <paramref name="call"/> to the button's click event. Each click plays <paramref name="overrideSound"/>
    /// (or the normal UI sound); a click less than <paramref name="clickIntervalCheck"/> real seconds after the
    /// last accepted one, or after the registration, only plays the sound.
    /// </summary>
    public static void AddClickListener(this Button btn, Action call, string? overrideSound = null, float clickIntervalCheck = 0.2f, float volume = 0.5f) =>
        Register(btn, call, overrideSound, clickIntervalCheck, volume);

    /// <summary>
    /// Adds <paramref name="call"/> with the audio manager's sound of <paramref name="soundType"/> as it is now
    /// (<paramref name="soundName"/> for <see cref="ClickSoundType.None"/>), never dropping a click.
    /// </summary>
    public static void AddClickListenerWithSoundType(this Button btn, Action call, ClickSoundType soundType = ClickSoundType.Normal, string? soundName = null) =>
        RegisterWithSoundType(btn, call, soundType, soundName);

    /// <summary>As <see cref="AddClickListenerWithSoundType"/>; returns the handler added to the button's click event, to remove it alone later.</summary>
    internal static Action RegisterWithSoundType(Button btn, Action call, ClickSoundType soundType, string? soundName = null)
    {
        var audio = SingletonHost.GetSingleton<AudioManager>();
        string? name;
        var volume = 1f;
        switch (soundType)
        {
            case ClickSoundType.Normal:
                name = audio?.normalUISoundName;
                volume = audio?.normalUISoundVolume ?? 1f;
                break;
            case ClickSoundType.Cancel:
                name = audio?.cancelUISoundName;
                volume = audio?.cancelUISoundVolume ?? 1f;
                break;
            case ClickSoundType.Close:
                name = audio?.closeUISoundName;
                volume = audio?.closeUISoundVolume ?? 1f;
                break;
            default:
                name = soundName;
                break;
        }
        return Register(btn, call, name, 0, volume);
    }

    /// <summary>Removes every handler added to the button's click event at run time.</summary>
    public static void RemoveClickListener(this Button btn)
    {
        ArgumentNullException.ThrowIfNull(btn);
        btn.OnClick.RemoveAllListeners();
    }

    private static Action Register(Button btn, Action call, string? overrideSound, float clickIntervalCheck, float volume)
    {
        ArgumentNullException.ThrowIfNull(btn);
        ArgumentNullException.ThrowIfNull(call);
        Action handler = new ClickRegistration(overrideSound, volume, Time.RealtimeSinceStartup, clickIntervalCheck, call).OnClick;
        btn.OnClick.AddListener(handler);
        return handler;
    }

    private sealed class ClickRegistration(string? overrideSound, float volume, float lastClickTime, float clickIntervalCheck, Action call)
    {
        private float _lastClickTime = lastClickTime;

        public void OnClick()
        {
            var audio = SingletonHost.GetSingleton<AudioManager>();
            if (!string.IsNullOrEmpty(overrideSound))
            {
                audio?.PlayUISound(overrideSound, volume);
            }
            else
            {
                audio?.PlayNormalUISound();
            }
            var now = Time.RealtimeSinceStartup;
            if (now - _lastClickTime < clickIntervalCheck)
            {
                return;
            }
            _lastClickTime = now;
            call();
        }
    }
}
