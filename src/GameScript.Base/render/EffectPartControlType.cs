namespace Game.BaseSystem.Graphics;

/// <summary>The animation during which a <see cref="ModelBodyHelper"/> slot shows its parts; each name is a clip name.</summary>
public enum EffectPartControlType
{
    None = 0,
    Attack = 1,
    Idle = 2,
    Run = 3,
    Victory = 4,
    Die = 5,
    SkillStart = 6,
    SkillLoop = 7,
}
