/*
 * Holds a transform's world rotation and scale at the local values recorded on waking, with a
 * separate switch for each. The late update compares the current world values with those and
 * writes only when they have drifted past a small tolerance.
 */
using System.Numerics;
using Engine.Core.Scene;

namespace Game.BaseSystem.Behaviour;

/// <summary>
/// Keeps, in the world, the rotation and the size its transform had locally when created, whatever its parents
/// do, corrected after all updates of each frame.
/// </summary>
public sealed class TransformLocker : Component
{
    /// <summary>
    /// The dot product is the cosine of half the angle between the rotations, so this tolerates
    /// about 0.16 degrees.
    /// </summary>
    private const float ROTATION_DOT_LIMIT = 0.999999f;
    private const float SCALE_EPSILON_SQUARED = 1e-10f;

    public bool LockRotation;
    public bool LockScale;

    private Quaternion _localInitRotation;
    private Vector3 _localInitScale;
    private Transform _tf = null!;

    protected override void OnAwake()
    {
        _tf = Transform;
        _localInitRotation = _tf.LocalRotation;
        _localInitScale = _tf.LocalScale;
    }

    protected override void OnLateUpdate()
    {
        if (LockRotation)
        {
            var world = _tf.Rotation;
            if (Quaternion.Dot(world, _localInitRotation) <= ROTATION_DOT_LIMIT)
            {
                _tf.Rotation = _localInitRotation;
            }
        }
        if (!LockScale || Vector3.DistanceSquared(_tf.LossyScale, _localInitScale) < SCALE_EPSILON_SQUARED)
        {
            return;
        }
        var parent = _tf.Parent;
        if (parent == null)
        {
            _tf.LocalScale = _localInitScale;
            return;
        }
        var parentScale = parent.LossyScale;
        // A zero on one axis would make the division below infinite or NaN, so the scale is then
        // left alone.
        if (parentScale.X != 0 && parentScale.Y != 0 && parentScale.Z != 0)
        {
            // With a recorded scale of 2 under a parent of world scale 4, the local scale becomes
            // 0.5.
            _tf.LocalScale = _localInitScale / parentScale;
        }
    }
}
