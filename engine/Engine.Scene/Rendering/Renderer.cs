using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Scene.Cameras;

namespace Engine.Scene.Rendering;

/// <summary>
/// Base of everything the 3D pass draws. <see cref="SharedMaterial"/> is the material as assigned, possibly
/// shared with other renderers; reading <see cref="Material"/> first gives the renderer its own copy of it, so
/// property writes through it reach this renderer only.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _material;
    private bool _ownsMaterial;

    // Own copies made before, by the material they copy: switching materials back and forth copies values, not objects.
    private Dictionary<Material, Material>? _copies;

    /// <summary>The material drawn with; assigning it drops an own copy made earlier.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material instance, copied from the shared one on first use; null without a material.</summary>
    public Material? Material
    {
        get
        {
            if (_material != null && !_ownsMaterial)
            {
                _copies ??= new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
                var shared = _material;
                if (_copies.TryGetValue(shared, out var copy))
                {
                    copy.CopyFrom(shared);
                }
                else
                {
                    copy = new Material(shared);
                    _copies[shared] = copy;
                }
                _material = copy;
                _ownsMaterial = true;
            }
            return _material;
        }
        set => SharedMaterial = value;
    }

    /// <summary>
    /// Makes now the own copy of <paramref name="shared"/> that reading <see cref="Material"/> would make while
    /// <paramref name="shared"/> is assigned, so that first write in play allocates nothing. What is drawn stays the same.
    /// </summary>
    public void PrepareOwnMaterial(Material shared)
    {
        ArgumentNullException.ThrowIfNull(shared);
        _copies ??= new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        if (!_copies.ContainsKey(shared))
        {
            _copies[shared] = new Material(shared);
        }
    }

    /// <summary>True once <see cref="Material"/> made this renderer its own copy.</summary>
    public bool HasOwnMaterial => _ownsMaterial;

    /// <summary>Adds what this renderer draws for <paramref name="camera"/> to the open pass.</summary>
    protected internal abstract void Collect(SceneDrawList list, Camera camera);

    protected override void OnEnable() => HostState<RendererRegistry>.Value.Enabled.Add(this);

    protected override void OnDisable() => HostState<RendererRegistry>.Existing?.Enabled.Remove(this);

    protected override void OnCloned(Component source, CloneMap map)
    {
        _copies = null;
        if (_ownsMaterial && _material != null)
        {
            _material = new Material(_material);
        }
    }
}
