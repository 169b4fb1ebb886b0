using System.Numerics;
using Engine.Core.Mathematics;
using Game.BaseSystem;

namespace GameLogic.Battle;

/// <summary>
/// Camera states computed from where the fighters stand: every framed fighter, with the room its weapon and a raised
/// staff take, inside a part of the viewport. Framed views look down from above every fighter's top, so a straight
/// move between two of them (or from the overview) passes over the fighters, never through one.
/// </summary>
public static class BattleFraming
{
    /// <summary>How far round its feet a fighter reaches: a swung sword or axe.</summary>
    public const float REACH = 1f;

    /// <summary>How high a fighter stands: a staff held up in victory tops 3 m.</summary>
    public const float HEIGHT = 3.3f;

    /// <summary>The lowest eye of a framed view: over every fighter's top with room for the near plane and a shake.</summary>
    public const float MIN_EYE_HEIGHT = HEIGHT + 0.8f;

    private const float MIN_DEPTH = 0.5f;
    private const float MAX_DISTANCE = 80f;
    private const int SEARCH_STEPS = 24;

    /// <summary>
    /// Sets <paramref name="state"/> to a perspective view along <paramref name="forward"/> (which must look down) with
    /// vertical field of view <paramref name="fov"/> that holds every fighter of <paramref name="framed"/> inside
    /// <paramref name="frame"/> (viewport units, holding the centre) at <paramref name="aspect"/>, as close as that allows.
    /// </summary>
    public static void Frame(CameraState state, List<BattleCharacter> framed, Vector3 forward, float fov, float aspect, Rect frame)
    {
        var f = Vector3.Normalize(forward);
        // The basis the camera gets when it looks along f with the world's up (as the switcher turns it).
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var up = Vector3.Cross(f, right);
        var tanV = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        var tanH = tanV * aspect;
        var k = new Vector4((2 * frame.XMin - 1) * tanH, (2 * frame.XMax - 1) * tanH, (2 * frame.YMin - 1) * tanV, (2 * frame.YMax - 1) * tanV);
        var centre = Centre(framed);

        // Farther is never worse (the frame holds the centre), so the nearest distance that fits is found by halving.
        var (near, far) = (0f, MAX_DISTANCE);
        for (var i = 0; i < SEARCH_STEPS; i++)
        {
            var d = (near + far) / 2;
            if (Fits(framed, centre, f, right, up, k, d, out _))
            {
                far = d;
            }
            else
            {
                near = d;
            }
        }
        Fits(framed, centre, f, right, up, k, far, out var shift);
        var eye = centre - f * far + right * shift.X + up * shift.Y;
        // Backing off along the view keeps everything in frame; it lifts the eye when the view looks down.
        if (eye.Y < MIN_EYE_HEIGHT && f.Y < 0)
        {
            eye -= f * ((MIN_EYE_HEIGHT - eye.Y) / -f.Y);
        }
        state.orthographic = false;
        state.fov = fov;
        state.position = eye;
        state.forward = f;
    }

    /// <summary>A fighter's room: the corners of the box round its feet and up to its top.</summary>
    public static Vector3 Corner(BattleCharacter fighter, int index)
    {
        var feet = fighter.Transform.Position;
        return feet + new Vector3((index & 1) == 0 ? -REACH : REACH, (index & 2) == 0 ? 0 : HEIGHT, (index & 4) == 0 ? -REACH : REACH);
    }

    private static Vector3 Centre(List<BattleCharacter> framed)
    {
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var i = 0; i < framed.Count; i++)
        {
            for (var c = 0; c < 8; c++)
            {
                var p = Corner(framed[i], c);
                (min, max) = (Vector3.Min(min, p), Vector3.Max(max, p));
            }
        }
        return framed.Count > 0 ? (min + max) / 2 : Vector3.Zero;
    }

    /// <summary>
    /// Whether an eye <paramref name="d"/> back from the centre along the view, moved sideways by some
    /// <paramref name="shift"/> (the middle of what fits), sees every corner inside the frame's slopes <paramref name="k"/>.
    /// </summary>
    private static bool Fits(List<BattleCharacter> framed, Vector3 centre, Vector3 f, Vector3 right, Vector3 up, Vector4 k, float d, out Vector2 shift)
    {
        var (xLow, xHigh, yLow, yHigh) = (float.MinValue, float.MaxValue, float.MinValue, float.MaxValue);
        for (var i = 0; i < framed.Count; i++)
        {
            for (var c = 0; c < 8; c++)
            {
                var o = Corner(framed[i], c) - centre;
                var depth = Vector3.Dot(o, f) + d;
                if (depth < MIN_DEPTH)
                {
                    shift = default;
                    return false;
                }
                var (x, y) = (Vector3.Dot(o, right), Vector3.Dot(o, up));
                // In view when k.X * depth <= x - shift.X <= k.Y * depth, and so for y.
                (xLow, xHigh) = (MathF.Max(xLow, x - k.Y * depth), MathF.Min(xHigh, x - k.X * depth));
                (yLow, yHigh) = (MathF.Max(yLow, y - k.W * depth), MathF.Min(yHigh, y - k.Z * depth));
            }
        }
        shift = new Vector2((xLow + xHigh) / 2, (yLow + yHigh) / 2);
        return xLow <= xHigh && yLow <= yHigh;
    }
}
