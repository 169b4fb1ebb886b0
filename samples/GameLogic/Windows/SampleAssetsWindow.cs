/*
 * Fills one screen from three asynchronous sources: atlas icons, avatar pictures fetched by URL,
 * and pooled props. OnCreate starts them all and returns without waiting. The icons go through a
 * coroutine because the atlas info may have to load first, and each prop gets its text in a
 * callback. OnDestroy stops the coroutine and disposes the props, which _spawned holds for that
 * purpose.
 */
using System.Collections;
using System.Numerics;
using Engine.Framework.Coroutines;
using Engine.Framework.Singletons;
using Game.BaseSystem;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>
/// The asset demo: bag icons from the item atlas through <see cref="AsyncSprite"/> (the placeholder shows while
/// they load), rank-list avatars drawn by the local server through <see cref="ImageExtension.SetUrlSprite"/>,
/// and props spawned as <see cref="AsyncSceneObject"/>s from the pooled spawner.
/// </summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: true, mainButtonsShow: false, preserveInMemory: false, isMainButtons: false, isHomeFace: false)]
public sealed class SampleAssetsWindow : UIWindow
{
    public const string LOCATION = "SampleAssetsWindow";
    public const string PROP_LOCATION = "SampleProp";
    /// <summary>
    /// Also the number of slots OnCreate reads from the skin's avatars, so the skin must offer at
    /// least this many; single slots may be null.
    /// </summary>
    public const int AVATAR_COUNT = 5;

    public static readonly string[] ItemIcons = ["item_sword", "item_potion", "item_shield", "item_gem", "item_coin", "item_scroll", "item_bow", "item_key"];

    /// <summary>
    /// X is the offset inside the props node and Scale applies to width and height only; depth
    /// stays 1.
    /// </summary>
    private static readonly (string Label, float X, float Scale)[] _props = [("角色", -190, 1.15f), ("宝箱", 0, 1f), ("旗帜", 190, 0.85f)];
    private readonly List<AsyncSceneObject> _spawned = [];
    private SampleAssetsWindowSkin? _skin;
    private CoroutineHandle? _showIcons;

    /// <summary>The avatar of rank <paramref name="rank"/> on the content server.</summary>
    public static string AvatarUrl(int rank) => PackageSettings.CDN_URL.TrimEnd('/') + "/avatars/player" + rank + ".png";

    public override void OnCreate()
    {
        _skin = new SampleAssetsWindowSkin(viewObject!);
        _skin.btnClose.OnClick.AddListener(Close);
        for (var i = 0; i < AVATAR_COUNT; i++)
        {
            // Ranks start at 1 and slots at 0, so slot 0 shows player1.png and slot 4 shows
            // player5.png.
            _skin.avatars[i]?.SetUrlSprite(AvatarUrl(i + 1));
        }
        _showIcons = SingletonHost.StartCoroutine(CoShowIcons(_skin));
        var props = _skin.props.Transform;
        foreach (var (label, x, scale) in _props)
        {
            var prop = AsyncSceneObject.Get(PROP_LOCATION, props, p => Label(p, label));
            // The label needs the spawned object, so it is set in the callback, while position and
            // scale go on the wrapper straight away. Each pass of the loop has its own label
            // variable, so a late callback still gets the right text.
            prop.Position = new Vector3(x, 0, 0);
            prop.LocalScale = new Vector3(scale, scale, 1);
            _spawned.Add(prop);
        }
    }

    public override void OnRefresh()
    {
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        _skin?.btnClose.OnClick.RemoveListener(Close);
        // Stopped so that a wait for the atlas info cannot end by setting sprites on the icons of
        // a destroyed window.
        SingletonHost.StopCoroutine(_showIcons);
        foreach (var prop in _spawned)
        {
            prop.Dispose();
        }
        _spawned.Clear();
    }

    private static void Close() => WindowManager.CloseWindow<SampleAssetsWindow>();

    private static void Label(AsyncSceneObject prop, string label)
    {
        if (prop.sceneObject != null)
        {
            new SamplePropSkin(prop.sceneObject).label.Text = label;
        }
    }

    private static IEnumerator CoShowIcons(SampleAssetsWindowSkin skin)
    {
        // With the atlas info already there the wait is skipped and the icons are set in the
        // coroutine's first step.
        if (AtlasInfoGroup.Instance == null)
        {
            yield return AtlasInfoGroup.Init();
        }
        for (var i = 0; i < ItemIcons.Length; i++)
        {
            // Icon names and skin slots share an index, so adding a name to ItemIcons needs a
            // matching slot in the skin.
            skin.icons[i]?.SetSprite(ItemIcons[i]);
        }
    }
}
