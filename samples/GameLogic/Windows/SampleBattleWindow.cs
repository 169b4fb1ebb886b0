using System.Numerics;
using Engine.Assets;
using Engine.Assets.Handles;
using Engine.Assets.Operations;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Scene.Models;
using Game.BaseSystem;
using Game.BaseSystem.Extensions;
using GameLogic.Battle;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>
/// The battle screen: a full-screen window without a background over the 3D battle (see <see cref="BattleStage"/>),
/// with a back button; the result panel opens over it when a side has won. The fighters' plates stay in the field
/// below the header, and the camera frames the fight inside it. Shown again from the window cache, it starts a new fight.
/// </summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: true, mainButtonsShow: false, preserveInMemory: false, isMainButtons: false, isHomeFace: false)]
public sealed class SampleBattleWindow : UIWindow
{
    public const string LOCATION = "SampleBattleWindow";

    /// <summary>
    /// Slot i holds the load of BattleModels.LOCATIONS[i]. OnUpdate passes slots 0, 1 and 2 to the
    /// BattleModels constructor in that order, so reordering the locations changes which model
    /// plays which part.
    /// </summary>
    private readonly AssetHandle?[] _models = new AssetHandle?[BattleModels.LOCATIONS.Length];
    private readonly List<BattleHud> _huds = [];
    private SampleBattleWindowSkin? _skin;
    private BattleModels? _loaded;
    private BattleDirector? _director;
    private SceneObject? _result;
    /// <summary>
    /// Set after a failed load, so that the error is logged once and OnUpdate stops polling.
    /// </summary>
    private bool _failed;

    /// <summary>The fight, once its models have loaded.</summary>
    public BattleDirector? Director => _director;

    public override void OnCreate()
    {
        _skin = new SampleBattleWindowSkin(viewObject!);
        _skin.btnClose.AddClickListenerWithSoundType(Close, ButtonExtension.ClickSoundType.Close);
        for (var i = 0; i < _models.Length; i++)
        {
            _models[i] = AssetPackageManager.LoadAssetAsync<ModelAsset>(BattleModels.LOCATIONS[i]);
        }
    }

    // A closed battle may wait in the window cache: its 3D scene sleeps with it instead of fighting unseen, and wakes
    // to a new fight, as a screen entered again should.
    public override void OnRefresh()
    {
        if (_director == null)
        {
            return;
        }
        DropResult();
        _director.SceneObject.SetActive(true);
        _director.Restart(cut: true);
    }

    protected override void OnClose()
    {
        base.OnClose();
        _director?.SceneObject.SetActive(false);
    }

    public override void OnUpdate()
    {
        if (_director != null)
        {
            // Followed every frame: the header's share of the screen changes with the screen's shape.
            if (_skin?.field?.RectTransform is { } shown)
            {
                _director.ViewFrame = ViewportRect(shown);
            }
            return;
        }
        if (_failed)
        {
            return;
        }
        foreach (var handle in _models)
        {
            if (handle is not { IsDone: true })
            {
                return;
            }
            if (handle.Status != OperationStatus.Succeeded)
            {
                GameLogger.Error("[Battle] model " + handle.Location + " failed to load: " + handle.LastError);
                _failed = true;
                return;
            }
        }
        _loaded = new BattleModels(_models[0]!.GetAssetObject<ModelAsset>()!, _models[1]!.GetAssetObject<ModelAsset>()!, _models[2]!.GetAssetObject<ModelAsset>()!);
        _director = BattleStage.Build(_loaded);
        _director.Finished += ShowResult;
        var field = _skin?.field?.RectTransform;
        foreach (var fighter in _director.Fighters)
        {
            _huds.Add(new BattleHud(fighter, field ?? (Transform)transform!, field));
        }
    }

    public override void OnDestroy()
    {
        _skin?.btnClose.RemoveClickListener();
        _huds.ForEach(static h => h.Dispose());
        _huds.Clear();
        DropResult();
        if (_director != null)
        {
            SceneObject.Destroy(_director.SceneObject);
        }
        foreach (var handle in _models)
        {
            handle?.Release();
        }
    }

    /// <summary>Where <paramref name="rect"/> lies on the screen, in viewport units (the scene camera draws the whole screen).</summary>
    private static Rect ViewportRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var camera = CameraManager.uiCamera;
        Vector3 Viewport(Vector3 world) => camera is { IsDestroyed: false }
            ? camera.WorldToViewportPoint(world)
            : new Vector3(world.X / Screen.Width, world.Y / Screen.Height, 0);
        var (min, max) = (Viewport(corners[0]), Viewport(corners[2]));
        return Rect.MinMax(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
    }

    private void ShowResult(int winner)
    {
        if (transform == null || _director?.Champion?.Model is not { } champion)
        {
            return;
        }
        _result = BattleResultPanel.Build(transform, champion, winner, PlayAgain);
    }

    private void PlayAgain()
    {
        DropResult();
        _director?.Restart();
    }

    private void DropResult()
    {
        if (_result != null)
        {
            BattleResultPanel.Destroy(_result);
            _result = null;
        }
    }

    private static void Close() => WindowManager.CloseWindow<SampleBattleWindow>();
}
