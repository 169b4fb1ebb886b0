using System.Numerics;

namespace Engine.Scene.Animation;

/// <summary>A value at a time (seconds from the clip's start); values between keys are linear.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value);
