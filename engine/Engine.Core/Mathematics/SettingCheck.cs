using System.Globalization;
using System.Numerics;
using Engine.Core.Diagnostics;

namespace Engine.Core.Mathematics;

/// <summary>
/// Checks a number set from outside before it can reach a position: NaN, an infinity or a value out of its range
/// would carry on into every later frame, so it is logged once, here, and refused; the caller keeps its old value.
/// </summary>
public static class SettingCheck
{
    /// <summary>True when <paramref name="value"/> is finite and within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static bool InRange(float value, float min, float max, string owner, string setting)
    {
        if (float.IsFinite(value) && value >= min && value <= max)
        {
            return true;
        }
        var range = (float.IsNegativeInfinity(min), float.IsPositiveInfinity(max)) switch
        {
            (true, true) => "a finite number",
            (true, false) => "a finite number up to " + Format(max),
            (false, true) => "a finite number of at least " + Format(min),
            _ => "a finite number from " + Format(min) + " to " + Format(max),
        };
        Refuse(owner, setting, Format(value), range);
        return false;
    }

    public static bool Finite(float value, string owner, string setting) => InRange(value, float.NegativeInfinity, float.PositiveInfinity, owner, setting);

    /// <summary>True when <paramref name="value"/> is finite and above 0.</summary>
    public static bool Positive(float value, string owner, string setting)
    {
        if (float.IsFinite(value) && value > 0)
        {
            return true;
        }
        Refuse(owner, setting, Format(value), "a finite number above 0");
        return false;
    }

    public static bool Finite(Vector2 value, string owner, string setting) => Finite(value, float.NegativeInfinity, owner, setting);

    /// <summary>True when both components are finite and at least <paramref name="min"/>.</summary>
    public static bool Finite(Vector2 value, float min, string owner, string setting) =>
        Check(float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X >= min && value.Y >= min, value.ToString(null, CultureInfo.InvariantCulture), min, owner, setting);

    public static bool Finite(Vector3 value, string owner, string setting) =>
        Check(float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z), value.ToString(null, CultureInfo.InvariantCulture), float.NegativeInfinity, owner, setting);

    public static bool Finite(Vector4 value, string owner, string setting) =>
        Check(float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && float.IsFinite(value.W), value.ToString(null, CultureInfo.InvariantCulture), float.NegativeInfinity, owner, setting);

    private static bool Check(bool ok, string shown, float min, string owner, string setting)
    {
        if (!ok)
        {
            Refuse(owner, setting, shown, float.IsNegativeInfinity(min) ? "finite numbers" : "finite numbers of at least " + Format(min));
        }
        return ok;
    }

    private static void Refuse(string owner, string setting, string value, string wanted) =>
        Log.Error($"{owner}: {setting} {value} refused, it needs {wanted}; the old value stays.");

    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
