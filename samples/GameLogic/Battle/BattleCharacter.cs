using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Scene.Animation;
using Engine.Scene.Models;
using Game.BaseSystem;
using Game.BaseSystem.Graphics;

namespace GameLogic.Battle;

/// <summary>
/// One fighter of the battle screen: its animated model, hit points, the white flash when hit and the dissolve when
/// it dies. <see cref="BindPoints.HeadUI"/> is where its health bar and name plate follow it.
/// </summary>
public sealed class BattleCharacter : Component
{
    private const float FLASH_TIME = 0.25f;
    private const float DISSOLVE_DELAY = 0.6f;

    private float _flash;
    private float _dyingTime = -1;

    public string DisplayName = "";
    public int Team;
    public ModelAsset? Model;
    public int MaxHp = 100;
    public int Hp = 100;
    public AnimationPlayer? Player;
    public MaterialHelper? Materials;
    public BindPoints? Points;

    public bool IsStanding => Hp > 0;

    /// <summary>True once it has dissolved away.</summary>
    public bool IsGone { get; private set; }

    public float HpRatio => MaxHp > 0 ? (float)Hp / MaxHp : 0;

    /// <summary>Raised with the new share of hit points left (0..1), for a health bar.</summary>
    public event Action<BattleCharacter, float>? HpChanged;

    /// <summary>Plays a clip and keeps it; fighters return to "Idle" when a one-shot clip ends.</summary>
    public void Play(string clip)
    {
        if (IsStanding || clip == "Die")
        {
            Player?.Play(clip);
        }
    }

    public void TakeHit(int damage)
    {
        if (!IsStanding)
        {
            return;
        }
        Hp = Math.Max(0, Hp - damage);
        _flash = FLASH_TIME;
        Materials?.SetSplashColorRatio(1);
        HpChanged?.Invoke(this, HpRatio);
        if (Hp == 0)
        {
            Player?.Play("Die");
            _dyingTime = 0;
        }
    }

    /// <summary>Back to full health, standing, fully drawn.</summary>
    public void Revive()
    {
        Hp = MaxHp;
        IsGone = false;
        _dyingTime = -1;
        _flash = 0;
        SceneObject.SetActive(true);
        if (Materials != null)
        {
            Materials.SetDissolveFeature(false);
            Materials.SetSplashColorRatio(0);
        }
        Player?.Play("Idle");
        HpChanged?.Invoke(this, HpRatio);
    }

    /// <summary>Turns the fighter to look along <paramref name="direction"/> on the ground.</summary>
    public void Face(Vector3 direction) =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (_flash > 0)
        {
            _flash = MathF.Max(0, _flash - dt);
            Materials?.SetSplashColorRatio(_flash / FLASH_TIME);
        }
        if (_dyingTime >= 0)
        {
            Dissolve(dt);
            return;
        }
        if (IsStanding && Player != null && !Player.IsPlaying())
        {
            Player.Play("Idle");
        }
    }

    private void Dissolve(float dt)
    {
        var before = _dyingTime;
        _dyingTime += dt;
        if (Materials == null)
        {
            return;
        }
        if (before < DISSOLVE_DELAY && _dyingTime >= DISSOLVE_DELAY)
        {
            Materials.SetDissolveFeature(true);
        }
        if (_dyingTime >= DISSOLVE_DELAY)
        {
            var t = (_dyingTime - DISSOLVE_DELAY) / Materials.DissolveTime;
            Materials.SetDissolveRate(MathF.Min(1, t), 0);
            if (t >= 1)
            {
                _dyingTime = -1;
                IsGone = true;
                SceneObject.SetActive(false);
            }
        }
    }
}
