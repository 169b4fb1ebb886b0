using Engine.Core.Mathematics;
using Game.BaseSystem;
using GameLogic.Lists;
using GameLogic.Session;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>
/// The rank board: the game server's compressed rank pages in a loop list (the top three rows taller). Pulling
/// past the bottom asks for the next page, pulling at the top reloads. The search field shows only the loaded rows
/// whose name holds what was typed.
/// </summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: true, mainButtonsShow: false, preserveInMemory: false, isMainButtons: false, isHomeFace: false)]
public sealed class SampleRankWindow : UIWindow, IDisposable
{
    public const string LOCATION = "SampleRankWindow";

    private const float ROW_HEIGHT = 90;
    private const float TOP_ROW_HEIGHT = 130;

    // How far past its top the board is pulled before the reload hint shows, in canvas units.
    private const float PULL_HINT_DISTANCE = 12;
    private static readonly Color _rowColor = new(0.17f, 0.29f, 0.25f);
    private static readonly Color _topRowColor = new(0.45f, 0.36f, 0.16f);

    private readonly RankPages _pages = new();
    private CommonLoopList<RankRowSkin, RankRow>? _list;
    private SampleRankWindowSkin? _skin;
    private string _filter = "";
    private int _shownCount;

    public SampleRankWindow() => _pages.Changed += OnRowsChanged;

    public override void OnCreate()
    {
        _skin = new SampleRankWindowSkin(viewObject!);
        _skin.btnClose.OnClick.AddListener(Close);
        _eventGroup.AddListener<SampleSessionChangedEvt>(_ => OnSessionChanged());
        _list = new CommonLoopList<RankRowSkin, RankRow>(_skin.list, go => new RankRowSkin(go), Fill,
            onDragEndRefresh: LoadMore, onDragFirstRefresh: Reload);
        _skin.search.OnValueChanged.AddListener(Search);
    }

    public override void OnRefresh() => Reload();

    /// <summary>While the board is pulled down past its top, the hint says it is reloading.</summary>
    public override void OnUpdate()
    {
        if (_skin is not { list: { } list, pullHint: { } hint })
        {
            return;
        }
        var pulled = list.IsDragging && list.Content is { } content && content.AnchoredPosition.Y < -PULL_HINT_DISTANCE;
        if (hint.SceneObject.ActiveSelf != pulled)
        {
            hint.SceneObject.SetActive(pulled);
        }
    }

    public override void OnDestroy()
    {
        _skin?.btnClose?.OnClick.RemoveListener(Close);
        _skin?.search?.OnValueChanged.RemoveListener(Search);
        Dispose();
    }

    /// <summary>Lets go of the list's views and the rank pages' handler; the window's destroy calls it.</summary>
    public void Dispose()
    {
        _list?.Dispose();
        _pages.Dispose();
    }

    private static void Close() => WindowManager.CloseWindow<SampleRankWindow>();

    private static void Fill(RankRowSkin skin, int index, RankRow? row)
    {
        if (row == null)
        {
            return;
        }
        // Sized before the list measures it: the top three are taller.
        skin.viewObject.RectTransform!.SetSizeWithCurrentAnchors(1, row.IsTop ? TOP_ROW_HEIGHT : ROW_HEIGHT);
        skin.bg.Color = row.IsTop ? _topRowColor : _rowColor;
        skin.rankText.Text = row.RankText;
        skin.nameText.Text = row.Name;
        skin.scoreText.Text = row.ScoreText;
        skin.guildText.Text = row.Guild;
    }

    private void Reload() => ShowStatus(_pages.Reload() ? "加载中…" : null);

    private void LoadMore() => ShowStatus(_pages.LoadMore() ? "加载更多…" : null);

    /// <summary>Opened before the login finished (or after a reconnection): load once the session is up.</summary>
    private void OnSessionChanged()
    {
        _pages.ForgetPending();
        if (SampleSession.LoggedIn && _pages.Rows.Count == 0)
        {
            Reload();
        }
        else
        {
            ShowStatus(null);
        }
    }

    private void OnRowsChanged(bool reload)
    {
        ShowRows(reload);
        ShowStatus(null);
    }

    private void Search(string text)
    {
        _filter = text.Trim();
        ShowRows(resetPos: true);
        ShowStatus(null);
    }

    private void ShowRows(bool resetPos)
    {
        var rows = _filter.Length == 0 ? _pages.Rows : [.. _pages.Rows.Where(r => r.Name.Contains(_filter, StringComparison.OrdinalIgnoreCase))];
        _shownCount = rows.Count;
        _list?.SetData(rows, resetPos: resetPos);
    }

    /// <summary>Shows <paramref name="text"/>, or the list's state when null.</summary>
    private void ShowStatus(string? text)
    {
        if (_skin?.status is not { } status)
        {
            return;
        }
        status.Text = text
            ?? (!SampleSession.LoggedIn ? "未连接服务器"
            : _pages.IsLoading ? "加载中…"
            : _filter.Length > 0 ? $"搜索“{_filter}”：{_shownCount} 名（共加载 {_pages.Rows.Count} 名）"
            : _pages.IsComplete ? $"已全部加载（{_pages.Rows.Count} 名）"
            : $"已加载 {_pages.Rows.Count}/{Math.Max(0, _pages.Total)} 名，上拉加载更多，下拉刷新");
    }
}
