using Engine.UI.Controls;
using Engine.UI.Texts;
using Game.BaseSystem;
using Game.BaseSystem.Net;
using GameLogic.Session;
using Sample.Protocol;

namespace GameLogic.Windows;

/// <summary>
/// The home screen's chat: an input line and a send button that send a chat line to the game server, and the
/// lines the server pushes to every player (the session's notices) in a scroll view. A new line keeps the view at
/// the bottom only when it was at the bottom; a player reading older lines stays where they are.
/// </summary>
public sealed class SampleChatPanel
{
    private readonly ScrollRect _scroll;
    private readonly Text _text;
    private readonly InputField _input;
    private readonly Button _send;
    private int _shownNotices = -1;

    public SampleChatPanel(ScrollRect scroll, Text text, InputField input, Button send)
    {
        _scroll = scroll;
        _text = text;
        _input = input;
        _send = send;
        _send.OnClick.AddListener(Send);
        _input.OnSubmit.AddListener(Submit);
    }

    /// <summary>Shows the session's lines if they changed since the last call.</summary>
    public void Refresh()
    {
        if (SampleSession.NoticesReceived == _shownNotices)
        {
            return;
        }
        _shownNotices = SampleSession.NoticesReceived;
        var notices = SampleSession.Notices;
        var atBottom = IsAtBottom();
        _text.Text = string.Join("\n", notices);
        if (_scroll.Content is { } content)
        {
            content.SetSizeWithCurrentAnchors(1, MathF.Max(_scroll.ViewRect.Rect.Height, _text.PreferredHeight));
        }
        if (atBottom)
        {
            _scroll.VerticalNormalizedPosition = 0;
        }
    }

    public void Dispose()
    {
        _send.OnClick.RemoveListener(Send);
        _input.OnSubmit.RemoveListener(Submit);
    }

    /// <summary>Whether the last line is in view: the content fits, or it is scrolled (nearly) to its end.</summary>
    private bool IsAtBottom() =>
        _scroll.Content is not { } content || content.Rect.Height <= _scroll.ViewRect.Rect.Height + 1 || _scroll.VerticalNormalizedPosition <= 0.01f;

    private void Submit(string _) => Send();

    private void Send()
    {
        var line = _input.Text.Trim();
        if (line.Length == 0)
        {
            return;
        }
        if (!SampleSession.LoggedIn)
        {
            FloatText.Show("未连接服务器");
            return;
        }
        NetManager.Instance.Send((ushort)MsgId.ChatReq, new ChatReq { Text = line });
        _input.Text = "";
        // The player goes on typing without tapping the field again.
        _input.ActivateInputField();
    }
}
