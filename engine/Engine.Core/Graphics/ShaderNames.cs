namespace Engine.Core.Graphics;

/// <summary>The shader names a material can ask for; backends pick their program by this name.</summary>
public static class ShaderNames
{
    /// <summary>The plain UI material (textured, tinted quads).</summary>
    public const string DEFAULT = "Default";

    /// <summary>Lit models: "_BaseColor", "_MainTex", "_SplashColorRatio", "_DissolveRate", "_Transparent", "_ChangeColor".</summary>
    public const string MODEL = "Model";

    /// <summary>Unlit, vertex-coloured geometry such as lines and particles: "_BaseColor", "_MainTex".</summary>
    public const string UNLIT = "Unlit";

    /// <summary>UI drawn in grey.</summary>
    public const string UI_GRAY = "UI/Gray";

    /// <summary>UI flashed towards white by "_UISplashColorRatio".</summary>
    public const string UI_SPLASH_COLOR = "UI/SplashColor";

    /// <summary>A health bar cut into segments of "HpSegmentWidth" with gaps of "GapWidth" (UI units), flashed by "_UISplashColorRatio".</summary>
    public const string UI_HP_SEGMENT = "UI/HpSegment";
}
