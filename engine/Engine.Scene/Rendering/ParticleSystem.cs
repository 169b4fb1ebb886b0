using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;

namespace Engine.Scene.Rendering;

/// <summary>
/// Emits particles facing each camera that draws them, over time and over the distance its object moves, simulates
/// them in world space (so particles already emitted stay where they are when the emitter moves or is detached) at
/// <see cref="SimulationSpeed"/> times the scaled delta, and fades them out over their lifetime.
/// Start values and directions come from the host's <see cref="GameRandom"/>. Particles live in a fixed pool;
/// steady emission allocates nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = [];
    private int _maxParticles = 256;
    private CameraFacingMeshes _meshes = new("Particles");
    private Vector3 _lastPosition;
    private float _emitDebt;
    private bool _hasLastPosition;

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    /// <summary>Seconds each particle lives; <see cref="ParticleRange.Max"/> is the longest.</summary>
    public ParticleRange StartLifetime { get; set; } = 1f;

    public ParticleRange StartSpeed { get; set; } = 1f;

    public ParticleRange StartSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRateOverTime { get; set; } = 10f;

    /// <summary>Particles per world unit the emitter moves while playing.</summary>
    public float EmissionRateOverDistance { get; set; }

    /// <summary>Multiplies the scaled delta time the particles advance by.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    /// <summary>Radius of the sphere particles start in, around the emitter.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>World acceleration, e.g. (0, -9.8, 0).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Size of the particle pool; setting it sizes the pool and its mesh at once, so play never allocates.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            EnsurePool();
        }
    }

    public bool IsPlaying { get; private set; } = true;

    public int ParticleCount { get; private set; }

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (up to the pool size).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (var i = 0; i < count && ParticleCount < _particles.Length; i++)
        {
            var direction = RandomDirection();
            _particles[ParticleCount++] = new Particle
            {
                Position = Transform.Position + direction * ShapeRadius * GameRandom.NextSingle(),
                Velocity = direction * StartSpeed.Pick(),
                Lifetime = MathF.Max(1e-3f, StartLifetime.Pick()),
                Size = StartSize.Pick(),
            };
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _hasLastPosition = false;
        EnsurePool();
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime * SimulationSpeed;
        Simulate(dt);
        if (!IsPlaying)
        {
            return;
        }
        var position = Transform.Position;
        _emitDebt += EmissionRateOverTime * dt;
        if (_hasLastPosition)
        {
            _emitDebt += EmissionRateOverDistance * Vector3.Distance(position, _lastPosition);
        }
        _lastPosition = position;
        _hasLastPosition = true;
        var whole = (int)_emitDebt;
        if (whole > 0)
        {
            _emitDebt -= whole;
            Emit(whole);
        }
    }

    protected internal override void Collect(SceneDrawList list, Camera camera)
    {
        if (ParticleCount == 0 || SharedMaterial is not { } material)
        {
            return;
        }
        var mesh = _meshes.For(camera, out var build);
        if (build)
        {
            Build(mesh, camera.Transform.Right, camera.Transform.Up, -camera.Transform.Forward);
        }
        list.Add(mesh, material, Matrix4x4.Identity, SceneObject.Layer);
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        _particles = [];
        ParticleCount = 0;
        _meshes = new CameraFacingMeshes("Particles");
        EnsurePool();
    }

    protected override void OnDestroy() => _meshes.Destroy();

    private void Simulate(float dt)
    {
        var gravity = Gravity * dt;
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; it is simulated in this same slot next.
                _particles[i] = _particles[--ParticleCount];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
        }
    }

    private void EnsurePool()
    {
        if (_particles.Length != Math.Max(0, _maxParticles))
        {
            Array.Resize(ref _particles, Math.Max(0, _maxParticles));
            ParticleCount = Math.Min(ParticleCount, _particles.Length);
            _meshes.Reserve(_particles.Length * 4, _particles.Length * 6);
        }
    }

    private Vector3 RandomDirection()
    {
        var z = GameRandom.NextSingle() * 2 - 1;
        var angle = GameRandom.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private void Build(Mesh mesh, Vector3 right, Vector3 up, Vector3 normal)
    {
        var n = ParticleCount;
        mesh.Reserve(n * 4, n * 6, withColors: true);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uv = mesh.Uv;
        var indices = mesh.Indices;
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            var color = StartColor with { A = StartColor.A * (1 - life) };
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            var v = i * 4;
            vertices[v] = p.Position - r - u;
            vertices[v + 1] = p.Position - r + u;
            vertices[v + 2] = p.Position + r + u;
            vertices[v + 3] = p.Position + r - u;
            uv[v] = new Vector2(0, 1);
            uv[v + 1] = new Vector2(0, 0);
            uv[v + 2] = new Vector2(1, 0);
            uv[v + 3] = new Vector2(1, 1);
            for (var k = 0; k < 4; k++)
            {
                normals[v + k] = normal;
                colors[v + k] = color;
            }
            var t = i * 6;
            (indices[t], indices[t + 1], indices[t + 2]) = (v, v + 1, v + 2);
            (indices[t + 3], indices[t + 4], indices[t + 5]) = (v, v + 2, v + 3);
        }
        mesh.Commit(n * 4, n * 6);
    }
}
