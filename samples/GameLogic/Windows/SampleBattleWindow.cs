using Engine.Assets;
using Engine.Assets.Handles;
using Engine.Assets.Operations;
using Engine.Core.Scene;
using Engine.Scene.Models;
using Game.BaseSystem;
using Game.BaseSystem.Extensions;
using GameLogic.Battle;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>
/// The battle screen: a full-screen window without a background over the 3D battle (see <see cref="BattleStage"/>),
/// with a back button; the result panel opens over it when a side has won.
/// </summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: true, mainButtonsShow: false, preserveInMemory: false, isMainButtons: false, isHomeFace: false)]
public sealed class SampleBattleWindow : UIWindow
{
    public const string LOCATION = "SampleBattleWindow";

    private readonly AssetHandle?[] _models = new AssetHandle?[BattleModels.LOCATIONS.Length];
    private readonly List<BattleHud> _huds = [];
    private SampleBattleWindowSkin? _skin;
    private BattleModels? _loaded;
    private BattleDirector? _director;
    private SceneObject? _result;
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

    // A closed battle may wait in the window cache: its 3D scene sleeps with it instead of fighting unseen.
    public override void OnRefresh() => _director?.SceneObject.SetActive(true);

    protected override void OnClose()
    {
        base.OnClose();
        _director?.SceneObject.SetActive(false);
    }

    public override void OnUpdate()
    {
        if (_director != null || _failed)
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
        foreach (var fighter in _director.Fighters)
        {
            _huds.Add(new BattleHud(fighter, transform!));
        }
    }

    public override void OnDestroy()
    {
        _skin?.btnClose.RemoveClickListener();
        _huds.ForEach(static h => h.Dispose());
        _huds.Clear();
        if (_result != null)
        {
            BattleResultPanel.Destroy(_result);
        }
        if (_director != null)
        {
            SceneObject.Destroy(_director.SceneObject);
        }
        foreach (var handle in _models)
        {
            handle?.Release();
        }
    }

    private void ShowResult(int winner)
    {
        if (transform == null || _loaded == null)
        {
            return;
        }
        _result = BattleResultPanel.Build(transform, _loaded, winner, PlayAgain);
    }

    private void PlayAgain()
    {
        if (_result != null)
        {
            BattleResultPanel.Destroy(_result);
            _result = null;
        }
        _director?.Restart();
    }

    private static void Close() => WindowManager.CloseWindow<SampleBattleWindow>();
}
