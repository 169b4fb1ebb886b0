/*
 * Detaches particle systems when their object is disabled, so that particles already emitted can
 * live out their time instead of vanishing with it. Waking records each system's parent and local
 * pose, and disabling moves the systems to the scene root with emission at zero and starts a
 * delayed tween. Whichever comes first, that tween or the next enable, hangs them back under the
 * recorded parents.
 */
using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Framework.Tweens;
using Engine.Scene.Rendering;

namespace Game.BaseSystem;

/// <summary>
/// Lets its particle systems finish their particles after the object is switched off: they are detached (staying
/// where they are in the world) and stop emitting, and are put back under their parents once the longest start
/// lifetime has passed, or at once when the object is switched on again.
/// </summary>
public sealed class ParticleDelayHide : Component
{
    private const float ENABLED_RATE_OVER_TIME = 20;

    public ParticleSystem[] particles = [];

    /// <summary>
    /// These arrays run parallel to particles and get their size on waking, so the list must keep
    /// its length and order from then on.
    /// </summary>
    private Vector3[] _initPositions = [];
    private Quaternion[] _initRotations = [];
    private Vector3[] _initScales = [];
    private Transform?[] _parents = [];
    private float _delayTime;
    private TweenHandle _restore;
    private Action? _restoreAction;

    public float DelayTime => _delayTime;

    public void Restore()
    {
        _restore = TweenHandle.None;
        for (var i = 0; i < particles.Length; i++)
        {
            var system = particles[i];
            if (system == null || system.IsDestroyed)
            {
                continue;
            }
            // With its recorded parent null or destroyed, a detached system has no place to return
            // to, so it is destroyed here and its slot emptied, which makes later loops skip it.
            if (_parents[i] is not { IsDestroyed: false })
            {
                SceneObject.Destroy(system.SceneObject);
                particles[i] = null!;
                continue;
            }
            PutBack(i);
        }
    }

    protected override void OnAwake()
    {
        _restoreAction = Restore;
        var n = particles.Length;
        _initPositions = new Vector3[n];
        _initRotations = new Quaternion[n];
        _initScales = new Vector3[n];
        _parents = new Transform?[n];
        _delayTime = 0;
        for (var i = 0; i < n; i++)
        {
            var system = particles[i];
            if (system == null || system.IsDestroyed)
            {
                continue;
            }
            var t = system.Transform;
            _initPositions[i] = t.LocalPosition;
            _initRotations[i] = t.LocalRotation;
            _initScales[i] = t.LocalScale;
            _parents[i] = t.Parent;
            // The longest lifetime decides the wait: maxima of 0.5 and 2 seconds give a delay of
            // 2.
            _delayTime = MathF.Max(_delayTime, system.StartLifetime.Max);
        }
    }

    protected override void OnEnable()
    {
        for (var i = 0; i < particles.Length; i++)
        {
            var system = particles[i];
            if (system == null || system.IsDestroyed)
            {
                continue;
            }
            PutBack(i);
            // Disabling set the rate to zero, so it must be raised again; this constant is used
            // whatever rate the system had before.
            system.EmissionRateOverTime = ENABLED_RATE_OVER_TIME;
            system.EmissionRateOverDistance = 0;
        }
        // A restore still pending from the last disable would otherwise run later and reset the
        // poses again.
        TweenManager.Abort(_restore);
        _restore = TweenHandle.None;
    }

    protected override void OnDisable()
    {
        foreach (var system in particles)
        {
            if (system == null || system.IsDestroyed)
            {
                continue;
            }
            // As a child, the system would go inactive along with this object and its particles
            // would disappear.
            system.Transform.SetParent(null, worldPositionStays: true);
            system.EmissionRateOverTime = 0;
            system.EmissionRateOverDistance = 0;
        }
        TweenManager.Abort(_restore);
        // A host shutting down destroys everything anyway; nothing is left to restore.
        _restore = GameHost.Current is { IsDisposed: false }
            ? TweenManager.Play(Tween.Sequence(Tween.Delay(_delayTime), Tween.Callback(_restoreAction!)))
            : TweenHandle.None;
    }

    private void PutBack(int i)
    {
        var t = particles[i].Transform;
        var parent = _parents[i];
        if (parent is { IsDestroyed: false })
        {
            t.SetParent(parent, worldPositionStays: false);
        }
        // The pose is written after the parent is set, because local values only have their
        // recorded meaning under that parent.
        t.LocalPosition = _initPositions[i];
        t.LocalRotation = _initRotations[i];
        t.LocalScale = _initScales[i];
    }
}
