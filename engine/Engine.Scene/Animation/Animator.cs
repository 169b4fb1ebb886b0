using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Scene;

namespace Engine.Scene.Animation;

/// <summary>
/// Plays states of its <see cref="Controller"/> on layers, advanced by each frame's scaled delta time.
/// Clip events call the named method on the components of this object.
/// </summary>
public sealed class Animator : Component
{
    private ClipPlayback?[] _layers = [];
    private string?[] _stateNames = [];

    public AnimatorController? Controller { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>The controller's clips; empty without a controller.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => Controller?.AnimationClips ?? [];

    /// <summary>
    /// Starts state <paramref name="stateName"/> on <paramref name="layer"/> at <paramref name="normalizedTime"/>
    /// (0 = start, 1 = end of one run). The pose is applied at once; events at the start time fire on the next update.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        var state = Controller?.FindState(stateName);
        if (state?.Clip == null)
        {
            Log.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        if (layer >= _layers.Length)
        {
            Array.Resize(ref _layers, layer + 1);
            Array.Resize(ref _stateNames, layer + 1);
        }
        var playback = _layers[layer] ??= new ClipPlayback();
        playback.Speed = state.Speed;
        playback.Start(state.Clip, SceneObject, normalizedTime);
        _stateNames[layer] = state.Name;
        state.Clip.SampleAnimation(SceneObject, playback.Time);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (layer >= _layers.Length || _layers[layer]?.Clip is not { } clip)
        {
            return new AnimatorStateInfo("", 0, 0, false);
        }
        return new AnimatorStateInfo(_stateNames[layer]!, clip.Length, _layers[layer]!.NormalizedTime, clip.Loop);
    }

    /// <summary>Whether the layer's state has not yet run to its end (a looping state always has not).</summary>
    public bool IsPlaying(int layer = 0) => layer < _layers.Length && _layers[layer]?.IsPlaying == true;

    /// <summary>Advances every layer by <paramref name="dt"/> seconds; the frame loop calls it with the delta time.</summary>
    public void Advance(float dt)
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            _layers[i]?.Advance(dt * Speed, SceneObject);
        }
    }

    protected override void OnEnable()
    {
        if (Controller != null && Controller.DefaultState.Length > 0 && GetCurrentAnimatorStateInfo().Name.Length == 0)
        {
            Play(Controller.DefaultState);
        }
    }

    protected override void OnUpdate() => Advance(Time.DeltaTime);

    protected override void OnCloned(Component source, CloneMap map)
    {
        _layers = [];
        _stateNames = [];
    }
}
