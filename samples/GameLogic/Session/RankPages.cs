using Game.BaseSystem;
using Game.BaseSystem.Net;
using GameLogic.Lists;
using Sample.Protocol;

namespace GameLogic.Session;

/// <summary>
/// The rank list as far as it has been paged in from the game server: a reload asks for the first page, a
/// load-more for the page after the rows held. One request at a time; pages that do not fit are dropped.
/// </summary>
public sealed class RankPages : IDisposable
{
    public const int PAGE_SIZE = 50;

    private readonly List<RankRow> _rows = [];
    private readonly CompressedMsgHandler<RankPageResp> _handler;
    private NetManager? _net;
    private bool _loading;

    public RankPages() => _handler = new CompressedMsgHandler<RankPageResp>((int)MsgId.RankPageResp, RankPageResp.Parser, OnPage);

    /// <summary>Raised when rows arrived; true when they replaced the list (a reload).</summary>
    public event Action<bool>? Changed;

    public IReadOnlyList<RankRow> Rows => _rows;

    /// <summary>Length of the whole list on the server; -1 until a page arrived.</summary>
    public int Total { get; private set; } = -1;

    public bool IsComplete => Total >= 0 && _rows.Count >= Total;

    public bool IsLoading => _loading;

    public bool Reload() => Request(0);

    /// <summary>Asks for the next page unless every row is here or a request is open.</summary>
    public bool LoadMore() => !IsComplete && Request(_rows.Count);

    /// <summary>Forgets an open request: after the connection went down and came back, no answer to it will come.</summary>
    public void ForgetPending() => _loading = false;

    public void Dispose()
    {
        _net?.UnRegisterMessageHandler(_handler);
        _handler.Dispose();
    }

    private bool Request(int offset)
    {
        if (_loading || !SampleSession.LoggedIn || !NetManager.HasInstance || !NetManager.Instance.IsConnected)
        {
            return false;
        }
        if (_net == null)
        {
            _net = NetManager.Instance;
            _net.RegisterMessageHandler(_handler);
        }
        _loading = true;
        _net.Send((ushort)MsgId.RankPageReq, new RankPageReq { Offset = offset, Count = PAGE_SIZE });
        return true;
    }

    private void OnPage(RankPageResp? page)
    {
        _loading = false;
        if (page == null)
        {
            return;
        }
        var reload = page.Offset == 0;
        if (reload)
        {
            _rows.Clear();
        }
        else if (page.Offset != _rows.Count)
        {
            GameLogger.Warning($"[GameLogic] rank page at {page.Offset} does not follow the {_rows.Count} rows held; dropped");
            return;
        }
        Total = page.Total;
        foreach (var entry in page.Entries)
        {
            _rows.Add(new RankRow(entry));
        }
        Changed?.Invoke(reload);
    }
}
