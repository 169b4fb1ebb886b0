using System.Numerics;
using Engine.Core.Mathematics;

namespace Engine.Core.Graphics;

/// <summary>
/// The frame's 3D drawing: a pass per camera, in camera order, each with its sorted meshes. Reused every
/// frame; <see cref="Clear"/> keeps the storage, so steady frames allocate nothing.
/// </summary>
public sealed class SceneDrawList
{
    // Sorting spans with cached delegates: Array.Sort with a comparer wraps it in a new delegate every call.
    private static readonly Comparison<MeshDrawCommand> _opaqueOrder = static (a, b) =>
    {
        var shader = string.CompareOrdinal(a.Material.Shader, b.Material.Shader);
        return shader != 0 ? shader : a.ViewDepth.CompareTo(b.ViewDepth);
    };

    private static readonly Comparison<MeshDrawCommand> _backToFront = static (a, b) => b.ViewDepth.CompareTo(a.ViewDepth);
    private CameraPass[] _passes = new CameraPass[4];
    private MeshDrawCommand[] _commands = new MeshDrawCommand[256];
    private int _passOpen = -1;

    public int PassCount { get; private set; }

    public int Count { get; private set; }

    public ReadOnlySpan<CameraPass> Passes => _passes.AsSpan(0, PassCount);

    public ReadOnlySpan<MeshDrawCommand> Commands => _commands.AsSpan(0, Count);

    /// <summary>The commands of one pass, in drawing order.</summary>
    public ReadOnlySpan<MeshDrawCommand> CommandsOf(in CameraPass pass) => _commands.AsSpan(pass.First, pass.Count);

    public void Clear()
    {
        Array.Clear(_commands, 0, Count);
        Count = 0;
        PassCount = 0;
        _passOpen = -1;
    }

    public void BeginPass(Matrix4x4 view, Matrix4x4 projection, Rect viewport, Vector3 position)
    {
        EndPass();
        if (PassCount == _passes.Length)
        {
            Array.Resize(ref _passes, _passes.Length * 2);
        }
        _passOpen = PassCount++;
        _passes[_passOpen] = new CameraPass { View = view, Projection = projection, Viewport = viewport, Position = position, First = Count };
    }

    public void Add(Mesh mesh, Material material, in Matrix4x4 world, int layer)
    {
        if (_passOpen < 0)
        {
            throw new InvalidOperationException("Meshes are added inside a camera pass (BeginPass first).");
        }
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }
        ref var pass = ref _passes[_passOpen];
        var centre = Vector3.Transform(mesh.Bounds.Center, world);
        _commands[Count++] = new MeshDrawCommand
        {
            Mesh = mesh,
            Material = material,
            World = world,
            Layer = layer,
            ViewDepth = Vector3.Transform(centre, pass.View).Z,
        };
    }

    /// <summary>Closes the open pass: opaque meshes grouped by shader, near first; transparent ones far first.</summary>
    public void EndPass()
    {
        if (_passOpen < 0)
        {
            return;
        }
        ref var pass = ref _passes[_passOpen];
        _passOpen = -1;
        pass.Count = Count - pass.First;
        var span = _commands.AsSpan(pass.First, pass.Count);
        var opaque = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (!span[i].Material.DrawsTransparent)
            {
                (span[opaque], span[i]) = (span[i], span[opaque]);
                opaque++;
            }
        }
        span[..opaque].Sort(_opaqueOrder);
        span[opaque..].Sort(_backToFront);
        pass.FirstTransparent = pass.First + opaque;
    }
}
