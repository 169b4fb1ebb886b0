using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;

namespace Engine.Scene.Cameras;

/// <summary>
/// Looks along its transform's +Z with +Y up. Converts between world points, viewport points
/// (0..1 over its viewport rectangle, origin bottom left, z = distance in front) and screen pixels.
/// </summary>
public sealed class Camera : Component
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    private static readonly Comparison<Camera> _byDepth = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a._enableIndex.CompareTo(b._enableIndex);

    private int _enableIndex;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Base cameras draw in increasing depth.</summary>
    public float Depth { get; set; }

    /// <summary>Bit mask of the render layers this camera draws; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;

    /// <summary>Overlay cameras drawn right after this base camera, in list order.</summary>
    public List<Camera> CameraStack { get; set; } = [];

    /// <summary>The part of the screen it draws to, normalised (0, 0, 1, 1 is the whole screen).</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The viewport in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var v = ViewportRect;
            return new Rect(v.X * Screen.Width, v.Y * Screen.Height, v.Width * Screen.Width, v.Height * Screen.Height);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            // Indexed: a foreach over the interface would box the list's enumerator on every call.
            var cameras = AllCameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.SceneObject.Tag == MAIN_CAMERA_TAG && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }
            return null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => HostState<EnabledSet>.Existing?.Cameras ?? [];

    /// <summary>World to camera space (+X right, +Y up, looking along +Z), row vectors.</summary>
    public Matrix4x4 WorldToCameraMatrix => ViewMatrix;

    /// <summary>Camera space to clip space (depth -1 at the near plane, 1 at the far plane), row vectors.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = NearClipPlane;
            var far = FarClipPlane > near ? FarClipPlane : near + 1f;
            var (halfW, halfH) = HalfExtents(1f);
            var m = default(Matrix4x4);
            if (Orthographic)
            {
                m.M11 = 1f / halfW;
                m.M22 = 1f / halfH;
                m.M33 = 2f / (far - near);
                m.M43 = -(far + near) / (far - near);
                m.M44 = 1f;
            }
            else
            {
                m.M11 = 1f / halfW;
                m.M22 = 1f / halfH;
                m.M33 = (far + near) / (far - near);
                m.M34 = 1f;
                m.M43 = -2f * far * near / (far - near);
            }
            return m;
        }
    }

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Viewport point of a world point: x, y in 0..1 over the viewport, z the distance along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, ViewMatrix);
        var (halfW, halfH) = HalfExtents(local.Z);
        return new Vector3(0.5f + local.X / (2f * halfW), 0.5f + local.Y / (2f * halfH), local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (halfW, halfH) = HalfExtents(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfW, (viewport.Y - 0.5f) * 2f * halfH, viewport.Z);
        return Vector3.Transform(local, CameraToWorld);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>World point at screen pixel (x, y), <paramref name="screen"/>.Z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        if (Orthographic)
        {
            var origin = ViewportToWorldPoint(viewport with { Z = NearClipPlane });
            return new Ray(origin, Transform.Forward);
        }
        var far = ViewportToWorldPoint(viewport with { Z = 1f });
        var eye = Transform.Position;
        var dir = far - eye;
        return new Ray(eye + Vector3.Normalize(dir) * NearClipPlane, dir);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0)));

    /// <summary>Base cameras by depth, each followed by the live overlay cameras of its stack. Reused list.</summary>
    public static List<Camera> GetRenderOrder()
    {
        var state = HostState<EnabledSet>.Value;
        var order = state.RenderOrder;
        order.Clear();
        var start = 0;
        foreach (var c in state.Cameras)
        {
            if (c.RenderType == CameraRenderType.Base && c.IsActiveAndEnabled)
            {
                order.Add(c);
            }
        }
        order.Sort(_byDepth);
        var baseCount = order.Count;
        for (var i = 0; i < baseCount; i++)
        {
            var cam = order[start];
            start++;
            foreach (var overlay in cam.CameraStack)
            {
                if (overlay != null && overlay.RenderType == CameraRenderType.Overlay && overlay.IsActiveAndEnabled)
                {
                    order.Insert(start++, overlay);
                }
            }
        }
        return order;
    }

    protected override void OnEnable()
    {
        var state = HostState<EnabledSet>.Value;
        _enableIndex = state.EnableCounter++;
        state.Cameras.Add(this);
    }

    protected override void OnDisable() => HostState<EnabledSet>.Existing?.Cameras.Remove(this);

    protected override void OnCloned(Component source, CloneMap map)
    {
        var own = new List<Camera>(CameraStack.Count);
        foreach (var c in CameraStack)
        {
            own.Add(map.Map(c));
        }
        CameraStack = own;
    }

    private (float HalfW, float HalfH) HalfExtents(float depth)
    {
        float halfH = Orthographic ? OrthographicSize : MathF.Abs(depth) * MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        if (halfH == 0)
        {
            halfH = 1e-6f;
        }
        return (halfH * Aspect, halfH);
    }

    /// <summary>Camera space to world: the camera's rotation and position, without its scale.</summary>
    private Matrix4x4 CameraToWorld => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    private Matrix4x4 ViewMatrix => Matrix4x4.Invert(CameraToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>The running host's enabled cameras, in enable order, and the reused render-order list.</summary>
    private sealed class EnabledSet
    {
        public readonly List<Camera> Cameras = [];
        public readonly List<Camera> RenderOrder = [];
        public int EnableCounter;
    }
}
