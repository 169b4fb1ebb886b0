/*
 * Links scene objects into a tree and turns local position, rotation and scale into world values
 * by walking up the parents. Setters store a local value and call Touch, which bumps one shared
 * static version and stamps the object for redrawing; LocalToWorldMatrix compares its own version
 * with that counter and rebuilds on the next read. World setters convert through the parent and
 * end in the local setters. SetParent is the full way to move a node: it combines DetachFromParent
 * and AttachTo with the root list, the optional keeping of world values and the refresh of the
 * active state, none of which those two helpers do.
 */
using System.Numerics;
using Engine.Core.Mathematics;

namespace Engine.Core.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place among
/// its siblings. World values are derived and cached until any transform changes.
/// </summary>
public class Transform : Component
{
    /// <summary>Bumped by every change to any transform; cached world matrices compare against it.</summary>
    internal static int LayoutVersion;

    /// <summary>
    /// In sibling order, mirroring each child's _parent; AttachTo and DetachFromParent change both
    /// sides together. Not readonly, because CloneLocal must give the clone its own list.
    /// </summary>
    internal List<Transform> ChildList = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    /// <summary>
    /// The LayoutVersion that _worldMatrix was built at. The counter starts at 0, so -1 forces a
    /// build on the first read.
    /// </summary>
    private int _worldVersion = -1;

    public Transform? Parent => _parent;

    public int ChildCount => ChildList.Count;

    public IReadOnlyList<Transform> Children => ChildList;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    /// <summary>
    /// Virtual because RectTransform computes it from anchors and never uses _localPosition. Code
    /// here must therefore go through the property, not the field.
    /// </summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Writing an equal value skips Touch, which would otherwise make the cached matrices
            // of the whole scene stale.
            if (_localPosition != value)
            {
                _localPosition = value;
                Touch();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation != value)
            {
                _localRotation = value;
                Touch();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                Touch();
            }
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z; applied z, x, y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>Local-to-world matrix (row vectors: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldVersion != LayoutVersion)
            {
                var local = LocalMatrix;
                // The recursion refreshes stale ancestors too, so siblings read afterwards reuse
                // the parent's matrix.
                _worldMatrix = _parent == null ? local : local * _parent.LocalToWorldMatrix;
                _worldVersion = LayoutVersion;
            }
            return _worldMatrix;
        }
    }

    /// <summary>
    /// Inverted again on each read. A matrix with no inverse, such as one with a zero scale on an
    /// axis, yields the identity.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotation, then translation.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                // Under an unrotated parent at (10, 0, 0) with scale 2, world (14, 0, 0) is stored
                // as local (2, 0, 0).
                LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
            }
        }
    }

    public Quaternion Rotation
    {
        // In a quaternion product the right factor applies first, so the local rotation comes
        // before the parent's. The setter cancels the parent's with its inverse on the left.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>Product of the scales up the hierarchy, ignoring rotation skew.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    /// <summary>The object's +Z axis in world space.</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));

    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));

    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>A descendant by a "/"-separated path of names, e.g. "Panel/Title".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // Takes the first sibling with a matching name and does not backtrack: with two
            // children called "Panel", "Panel/Title" searches only the first. An empty path
            // returns this transform.
            foreach (var child in current.ChildList)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Also true for the transform itself, which is how SetParent rejects parenting an object to
    /// itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the scene root when null). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }
        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        }
        if (parent != null && parent.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under destroyed '{parent.Name}'.");
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // Must be read before detaching, since these values derive from the old parent.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var wasRoot = _parent == null;
        DetachFromParent();
        if (parent != null)
        {
            AttachTo(parent);
            if (wasRoot)
            {
                World.RemoveRoot(SceneObject);
            }
        }
        else
        {
            World.AddRoot(SceneObject);
        }
        if (worldPositionStays)
        {
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // A world scale of 2 under a parent scale of 4 becomes 0.5 locally.
            LocalScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            Position = worldPos;
        }
        // RectTransform raises its size notifications from here, so the links and restored values
        // must already be in place.
        OnParentChanged();
        // A clone being built skips this; Instantiate calls World.FinishConstruction once the
        // clone is parented.
        if (!SceneObject.Constructing)
        {
            World.RefreshActive(SceneObject);
        }
    }

    public int GetSiblingIndex() => _parent?.ChildList.IndexOf(this) ?? World.RootIndex(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            World.SetRootIndex(SceneObject, index);
            Touch();
            return;
        }
        var list = _parent.ChildList;
        list.Remove(this);
        // The clamp uses the count after removal, so index is the final position: in A, B, C,
        // moving A to 2 gives B, C, A. SetAsLastSibling relies on it to cut int.MaxValue down to
        // the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Touch();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Marks every cached world value stale, and this object's drawing.</summary>
    protected void Touch()
    {
        LayoutVersion++;
        // A new transform has no SceneObject until the SceneObject constructor assigns it.
        SceneObject?.MarkDrawChanged();
    }

    /// <summary>Called after the parent changed, before the active state is refreshed.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>
    /// Checks neither cycles nor an existing parent, so the caller must pass a detached transform.
    /// Touch comes last so that the redraw stamp climbs through the new parent.
    /// </summary>
    internal void AttachTo(Transform parent)
    {
        _parent = parent;
        parent.ChildList.Add(this);
        Touch();
    }

    internal void DetachFromParent()
    {
        if (_parent != null)
        {
            // The old parent's batch loses this subtree.
            _parent.SceneObject.MarkSubtreeDrawChanged();
            _parent.ChildList.Remove(this);
            _parent = null;
            Touch();
        }
    }

    internal Transform CloneLocal()
    {
        var clone = (Transform)CloneShallow();
        clone._parent = null;
        // CloneTree adds child clones to this list while it enumerates the source's, so the two
        // must be separate.
        clone.ChildList = [];
        // Keeps a world matrix cached for the source from passing as the clone's.
        clone._worldVersion = -1;
        clone.ClearRuntimeState();
        return clone;
    }

    /// <summary>Drops what a clone must not share with its original (listeners).</summary>
    internal virtual void ClearRuntimeState()
    {
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world scale is then used as the local one.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Mathf.Deg2Rad, degrees.X * Mathf.Deg2Rad, degrees.Z * Mathf.Deg2Rad);

    private static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin would return NaN, so the pitch is
        // pinned to 90 degrees with the sine's sign.
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * Mathf.Rad2Deg), Wrap(yaw * Mathf.Rad2Deg), Wrap(roll * Mathf.Rad2Deg));
    }

    private static float Wrap(float deg)
    {
        // The remainder keeps the sign of its left operand: -450 becomes -90, then 270. An angle
        // set as -30 thus reads back as about 330.
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }
}
