using System.Text.Json;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Engine.Framework.Tweens;
using Engine.UI.Canvases;
using Engine.UI.Controls;
using Engine.UI.Events;
using Engine.UI.Layout;
using Engine.UI.Rendering;
using Engine.UI.Texts;
using Game.BaseSystem;
using GameLogic.Session;
using GameLogic.Windows;

namespace WindowShots.Scenarios;

/// <summary>
/// The home screen's chat against the game server at a WebSocket URL: the mouse taps the input line, xdotool types
/// the given text into the window, the mouse taps the send button, and the line comes back from the server into the
/// chat list. Writes chat-typed.png (before sending), chat-sent.png, and chat.json: what the input held, the chat
/// list's text and, in screenshot pixels (top-left origin), the chat viewport and the band of its first line.
/// </summary>
public static class ChatShot
{
    public const string ACCOUNT = "测试玩家";

    public static void Run(ShotWindow window, string outDir, string scratch, string title, string url, string text)
    {
        var host = window.Host;
        EventBus.Initialize();
        SingletonHost.Initialize();
        EventSystem.Install(host);
        UIRendererSystem.Install(host, window.Backend.Renderer);
        TweenManager.Initialize();
        SamplePackage.Start(host, scratch);
        UIDesktop.Create();
        SampleWindows.ShowFirstScreen();
        SampleSession.Start(url, ACCOUNT);
        window.StepUntil(() => SampleSession.LoggedIn && WindowManager.GetWindow<SampleHomeWindow>()?.viewObject != null, "the login and the home screen");
        var input = Find<InputField>("Chat/Input");
        var send = Find<Button>("Chat/BtnSend");
        var list = Find<Text>("Chat/Messages/Viewport/Content/Text");
        window.StepUntil(() => input.IsActiveAndEnabled, "the chat input");
        host.RunFrames(30);

        var x11 = new X11Window(title);
        x11.Focus(true);
        window.StepUntil(() => Application.IsFocused, "the focus");
        Tap(window, x11, (RectTransform)input.Transform);
        window.StepUntil(() => input.IsFocused, "the chat input taking the keyboard");
        using (var typing = x11.StartTyping(text))
        {
            window.StepUntil(() => typing.HasExited, "xdotool typing");
        }
        window.StepUntil(() => input.Text == text, $"the input to hold \"{text}\" (it holds \"{input.Text}\")");
        var typed = input.Text;
        window.Shoot(Path.Combine(outDir, "chat-typed.png"));

        Tap(window, x11, (RectTransform)send.Transform);
        window.StepUntil(() => list.Text.Contains(text, StringComparison.Ordinal), "the line back from the server in the chat list");
        window.Shoot(Path.Combine(outDir, "chat-sent.png"), frames: 10);

        var viewport = ScreenRect((RectTransform)list.Transform.Parent!.Parent!);
        var textRect = ScreenRect((RectTransform)list.Transform);
        var lineHeight = TextMeasurer.Current.LineHeight(list.FontSize) * textRect.Height / ((RectTransform)list.Transform).Rect.Height;
        File.WriteAllText(Path.Combine(outDir, "chat.json"), JsonSerializer.Serialize(new
        {
            Typed = typed,
            InputAfterSend = input.Text,
            ChatText = list.Text,
            Viewport = new[] { viewport.X, viewport.Y, viewport.Width, viewport.Height },
            FirstLine = new[] { textRect.X, textRect.Y, textRect.Width, lineHeight },
        }));
    }

    private static T Find<T>(string path) where T : class
    {
        var root = WindowManager.GetWindow<SampleHomeWindow>()?.viewObject ?? throw new InvalidOperationException("no home window");
        return root.Transform.Find("Content/" + path)?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");
    }

    /// <summary>A mouse press held for a few frames at the centre of <paramref name="rect"/>.</summary>
    private static void Tap(ShotWindow window, X11Window x11, RectTransform rect)
    {
        var r = ScreenRect(rect);
        var (x, y) = ((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2));
        x11.Mouse(x, y, down: true);
        window.Host.RunFrames(4);
        x11.Mouse(x, y, down: false);
        window.Host.RunFrames(4);
    }

    /// <summary>The rectangle on screen, top-left origin (as X and the screenshots count).</summary>
    private static (float X, float Y, float Width, float Height) ScreenRect(RectTransform rect)
    {
        var b = RectTransformUtility.ScreenBounds(rect, rect.SceneObject.GetComponentInParent<Canvas>()?.EventCamera);
        return (b.X, Screen.Height - b.YMax, b.Width, b.Height);
    }
}
