using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Rendering;

namespace Game.BaseSystem.Graphics;

/// <summary>
/// Changes the look of a model through its renderers that share the main renderer's material: main colour, flash
/// towards white, dissolve and tint, and swaps between the model's default material and a transparent one for
/// dissolving. Property writes go to each renderer's own material instance.
/// </summary>
public sealed class MaterialHelper : Component
{
    public static readonly int P_MAIN_COLOR = Material.PropertyToId("_BaseColor");
    public static readonly int P_SPLASH_COLOR_RATIO = Material.PropertyToId("_SplashColorRatio");
    public static readonly int P_DISSOLVE_RATE = Material.PropertyToId("_DissolveRate");
    public static readonly int P_DISSOLVE_TRANSPARENT = Material.PropertyToId("_Transparent");
    public static readonly int P_CHANGE_COLOR = Material.PropertyToId("_ChangeColor");

    private static readonly Color _opaqueBlack = new(0, 0, 0, 1);

    /// <summary>The main renderer; the first one on the object or below when not configured.</summary>
    public Renderer? _renderer;

    /// <summary>The material used while dissolving.</summary>
    public Material? _transparentMat;

    /// <summary>Dissolve duration in seconds, for the game logic.</summary>
    public float DissolveTime = 2;

    private List<Renderer>? _renderers;
    private Material? _defaultMat;

    /// <summary>The renderers changed by this helper, or null when the model had no renderer when it was created.</summary>
    public IReadOnlyList<Renderer>? Renderers => _renderers;

    public void Reset()
    {
        _renderer ??= GetComponentInChildren<Renderer>(includeInactive: true);
        if (_renderer == null)
        {
            return;
        }
        _defaultMat = _renderer.SharedMaterial;
        if (_defaultMat != null)
        {
            SetDissolveFeature(false);
        }
    }

    public void SetDissolveFeature(bool isOn)
    {
        if (_renderer == null)
        {
            return;
        }
        if (!isOn)
        {
            ChangeMaterial(_defaultMat);
        }
        else if (_transparentMat != null)
        {
            ChangeMaterial(_transparentMat);
        }
    }

    /// <summary>The colour of a property on the main renderer's own material instance; opaque black without a material.</summary>
    public Color GetColor(int propertyId) =>
        _renderer is { IsDestroyed: false, Material: { } material } ? material.GetColor(propertyId) : _opaqueBlack;

    public void SetMainColor(Color color) => SetColor(P_MAIN_COLOR, color);

    public void SetSplashColorRatio(float ratio) => SetFloat(P_SPLASH_COLOR_RATIO, ratio);

    public void ChangeMaterial(Material? mat)
    {
        if (_renderers == null)
        {
            return;
        }
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsDestroyed)
            {
                renderer.Material = mat;
            }
        }
    }

    /// <summary>Writes twice <paramref name="ratio"/>: the dissolve shaders run their rate from 0 to 2.</summary>
    public void SetDissolveRate(float ratio, float transparent)
    {
        SetFloat(P_DISSOLVE_RATE, ratio * 2);
        SetFloat(P_DISSOLVE_TRANSPARENT, transparent);
    }

    /// <summary>A black tint keeps the model opaque: its alpha becomes 1.</summary>
    public void SetChangeColor(Color color)
    {
        if (color.R == 0 && color.G == 0 && color.B == 0)
        {
            color = color with { A = 1 };
        }
        SetColor(P_CHANGE_COLOR, color);
    }

    protected override void OnAwake()
    {
        _renderer ??= GetComponentInChildren<Renderer>(includeInactive: true);
        if (_renderer == null)
        {
            return;
        }
        var main = _renderer.SharedMaterial;
        _renderers = [];
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (renderer.SharedMaterial == main)
            {
                _renderers.Add(renderer);
            }
        }
        _defaultMat = main;
        // The first flash or dissolve of a fight then writes into copies that already exist.
        foreach (var renderer in _renderers)
        {
            if (main != null)
            {
                renderer.PrepareOwnMaterial(main);
            }
            if (_transparentMat != null)
            {
                renderer.PrepareOwnMaterial(_transparentMat);
            }
        }
    }

    private void SetFloat(int id, float value) => Write(id, value, static (m, i, v) => m.SetFloat(i, v));

    private void SetColor(int id, Color value) => Write(id, value, static (m, i, v) => m.SetColor(i, v));

    /// <summary>Sets a property on the own material instance of each live renderer of the list.</summary>
    private void Write<T>(int id, T value, Action<Material, int, T> set)
    {
        if (_renderers == null)
        {
            return;
        }
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsDestroyed && renderer.Material is { } material)
            {
                set(material, id, value);
            }
        }
    }
}
