/*
 * Feeds bad numbers to scroll, list, grid and follow settings and checks that the scene survives
 * them. _settings pairs a setting's name with a setter and a getter, and Cases crosses those names
 * with four bad values. For a case, the constructor builds a fresh scene, then the test sets the
 * value, checks how it was received, drags and wheels the views, and walks the transforms. A last
 * idle stretch shows whether anything keeps logging.
 */
using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Lists;
using Game.BaseSystem;
using GameScript.Base.Tests.Lists;
using TestSupport;

namespace GameScript.Base.Tests.Ui;

/// <summary>
/// NaN, the infinities and a negative value fed to each public number setting of a loop list (with a glide on
/// it), a loop grid and a name plate, then the list and the grid dragged and wheeled for a few seconds: every
/// position in the scene stays finite, a refused value is logged once and the old one kept, and at rest nothing
/// logs.
/// </summary>
public sealed class BadNumberTests : IDisposable
{
    private readonly ListsBed _bed = new();
    private readonly RecyclingListView _list;
    private readonly RecyclingGridView _grid;
    private readonly CommonLoopList<RowSkin, string> _loopList;
    private readonly CommonLoopGrid<RowSkin, string> _loopGrid;
    private readonly SmoothScroll _glide;
    private readonly UIFollowTarget _plate;

    public BadNumberTests()
    {
        var main = new SceneObject("Main").AddComponent<Camera>();
        main.Orthographic = true;
        var cameras = new SceneObject("Cameras");
        // Kept inactive until _mainCamera is assigned, so the manager becomes active with its
        // camera in place.
        cameras.SetActive(false);
        cameras.AddComponent<CameraManager>()._mainCamera = main;
        cameras.SetActive(true);

        _list = _bed.Area<RecyclingListView>();
        // The list sits 300 above the centre and the grid 300 below. The drags in the test aim at
        // these same offsets, so both must change together.
        _list.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, 300);
        _loopList = new CommonLoopList<RowSkin, string>(_list, go => new RowSkin(go), (skin, _, item) => skin.Label.Text = item ?? "");
        _loopList.SetData(Items(60));
        // The glide shares the list's object, so its settings are exercised by the list's
        // scrolling and not by the grid's.
        _glide = _list.SceneObject.AddComponent<SmoothScroll>();

        _grid = _bed.Area<RecyclingGridView>();
        _grid.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, -300);
        _loopGrid = new CommonLoopGrid<RowSkin, string>(_grid, go => new RowSkin(go), (skin, item) => skin.Label.Text = item ?? "");
        _loopGrid.SetData(Items(60));

        var plate = SceneObject.CreateUI("Plate", _bed.Canvas);
        SceneObject.CreateUI("Name", plate.Transform).RectTransform!.SizeDelta = new Vector2(80, 20);
        _plate = plate.AddComponent<UIFollowTarget>();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 10);
        _plate.SetTargetTransform(target.Transform);
        _bed.Frames(2);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The delegates take the test instance as an argument because this table is static and is read
    /// before an instance exists. A getter returns the value boxed, a snapshot that a later set
    /// cannot alter. The normalized positions and MovePanelToItemIndex are judged by the content's
    /// anchored position, the thing they would move. A new setting needs just an entry here to be
    /// covered by all four values.
    /// </summary>
    private static readonly Dictionary<string, (Action<BadNumberTests, float> Set, Func<BadNumberTests, object> Get)> _settings = new()
    {
        ["ScrollRect.Elasticity"] = ((t, v) => t._grid.Elasticity = v, t => t._grid.Elasticity),
        ["ScrollRect.DecelerationRate"] = ((t, v) => t._grid.DecelerationRate = v, t => t._grid.DecelerationRate),
        ["ScrollRect.ScrollSensitivity"] = ((t, v) => t._grid.ScrollSensitivity = v, t => t._grid.ScrollSensitivity),
        ["ScrollRect.Velocity"] = ((t, v) => t._grid.Velocity = new Vector2(v, v), t => t._grid.Velocity),
        ["ScrollRect.NormalizedPosition"] = ((t, v) => t._list.NormalizedPosition = new Vector2(v, v), t => t._list.Content!.AnchoredPosition),
        ["ScrollRect.VerticalNormalizedPosition"] = ((t, v) => t._grid.VerticalNormalizedPosition = v, t => t._grid.Content!.AnchoredPosition),
        ["RecyclingListView.PaddingStart"] = ((t, v) => t._list.PaddingStart = v, t => t._list.PaddingStart),
        ["RecyclingListView.PaddingEnd"] = ((t, v) => t._list.PaddingEnd = v, t => t._list.PaddingEnd),
        ["RecyclingListView.Spacing"] = ((t, v) => t._list.Spacing = v, t => t._list.Spacing),
        ["RecyclingListView.DefaultItemSize"] = ((t, v) => t._list.DefaultItemSize = v, t => t._list.DefaultItemSize),
        ["CommonLoopList.MovePanelToItemIndex offset"] = ((t, v) => t._loopList.MovePanelToItemIndex(30, v), t => t._list.Content!.AnchoredPosition),
        ["RecyclingGridView.CellSize"] = ((t, v) => t._grid.CellSize = new Vector2(v, v), t => t._grid.CellSize),
        ["RecyclingGridView.Spacing"] = ((t, v) => t._grid.Spacing = new Vector2(v, v), t => t._grid.Spacing),
        ["RecyclingGridView.Padding"] = ((t, v) => t._grid.Padding = new Vector4(v), t => t._grid.Padding),
        ["SmoothScroll.targetPositionY"] = ((t, v) => t._glide.targetPositionY = v, t => t._glide.targetPositionY),
        ["SmoothScroll.decelerationRate"] = ((t, v) => t._glide.decelerationRate = v, t => t._glide.decelerationRate),
        ["SmoothScroll.step"] = ((t, v) => t._glide.step = v, t => t._glide.step),
        ["UIFollowTarget.offsetWorldValue"] = ((t, v) => t._plate.offsetWorldValue = new Vector3(v), t => t._plate.offsetWorldValue),
        ["UIFollowTarget.offsetUIValue"] = ((t, v) => t._plate.offsetUIValue = new Vector3(v), t => t._plate.offsetUIValue),
    };

    /// <summary>
    /// Passes names instead of delegates, so a case is plain data and is readable in the test's
    /// output. With 19 settings and 4 values this gives 76 cases.
    /// </summary>
    public static TheoryData<string, float> Cases()
    {
        var cases = new TheoryData<string, float>();
        foreach (var setting in _settings.Keys)
        {
            foreach (var value in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, -5f })
            {
                cases.Add(setting, value);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_number_leaves_every_position_finite_is_refused_once_when_it_cannot_hold_and_nothing_logs_every_frame(string setting, float value)
    {
        var (set, get) = _settings[setting];
        // The data grows from 60 to 200 items before the old value is read, so a content position
        // compared later is the one from just before the set.
        _loopList.SetData(Items(200));
        _loopGrid.SetData(Items(200));
        var old = get(this);
        using var log = new LogCapture();
        set(this, value);
        // Taken before any frame runs, so these are errors logged by the set call itself, not by
        // later updates.
        var refused = log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();
        // No error is a valid outcome too: a setting may accept -5, for example. The case then
        // rests on the finiteness and logging checks below.
        if (refused.Length > 0)
        {
            Assert.Single(refused);
            Assert.Contains("refused", refused[0].Message, StringComparison.Ordinal);
            Assert.Equal(old, get(this));
        }

        // The list: a drag up and its glide. The grid: pulled past its top and let spring back, flung up, wheeled.
        Drag(ListsBed.Centre + new Vector2(0, 300), 100);
        // Negative, so the grid is pulled down past its top; the 60 frames that follow give it
        // time to spring back before the fling.
        Drag(ListsBed.Centre - new Vector2(0, 300), -100);
        _bed.Frames(60);
        Drag(ListsBed.Centre - new Vector2(0, 300), 100);
        // The mouse still rests where the last drag ended, in the grid's half, so the wheel is
        // aimed at the grid. The 200 frames let the motion die down before the log is counted.
        Engine.Core.Inputs.Input.SetScrollDelta(new Vector2(0, -3));
        _bed.Frames(200);
        AssertEveryPositionFinite();

        // Entries logged during the motion are allowed. From here the count must stay the same for
        // 60 frames, so a message repeated per frame fails the test.
        var logged = log.Entries.Count;
        _bed.Frames(60);
        Assert.Equal(logged, log.Entries.Count);
        AssertEveryPositionFinite();
    }

    /// <summary>
    /// Holds the button at 11 points, the first being the press at the start, then releases at the
    /// end point. With up = 100 the moves are 10 each: 0, 10, 20 and so on to 100.
    /// </summary>
    private void Drag(Vector2 from, float up)
    {
        for (var i = 0; i <= 10; i++)
        {
            _bed.Mouse(from + new Vector2(0, up * i / 10), true);
        }
        _bed.Mouse(from + new Vector2(0, up), false);
    }

    private static string[] Items(int n) => [.. Enumerable.Range(0, n).Select(i => "item" + i)];

    /// <summary>
    /// Walks down from the root objects with an explicit stack. World and local positions are both
    /// checked, because a bad parent can spoil a child's world position while its local one stays
    /// finite; the message names the object.
    /// </summary>
    private static void AssertEveryPositionFinite()
    {
        var stack = new Stack<Transform>(SceneManager.RootObjects.Select(o => o.Transform));
        while (stack.TryPop(out var t))
        {
            Assert.True(IsFinite(t.Position) && IsFinite(t.LocalPosition), $"{t.SceneObject.Name} is at {t.Position}");
            if (t is RectTransform rect)
            {
                // Anchored position and size are padded with a zero so that the one Vector3 check
                // serves them as well.
                Assert.True(IsFinite(new Vector3(rect.AnchoredPosition, 0)) && IsFinite(new Vector3(rect.SizeDelta, 0)), $"{t.SceneObject.Name}: {rect.AnchoredPosition} {rect.SizeDelta}");
            }
            foreach (var child in t.Children)
            {
                stack.Push(child);
            }
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
