using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Game.BaseSystem;
using Game.BaseSystem.Graphics;

namespace GameLogic.Battle;

/// <summary>
/// Runs the fight, one turn at a time, on numbers seeded from the host's <see cref="GameRandom"/>: a fighter of each
/// side in turn strikes a living enemy (the hit flashes it) or, for a mage, casts a lightning skill that shakes the
/// camera and moves it in close on the bolt's target. When a side has fallen the winners cheer, the camera frames every
/// survivor and <see cref="Finished"/> is raised. Allocates nothing per frame.
/// </summary>
public sealed class BattleDirector : Component
{
    private const float INTRO_TIME = 1f;
    private const float ATTACK_HIT = 0.3f;
    private const float ATTACK_END = 1.1f;
    private const float SKILL_CAST = 0.5f;
    private const float SKILL_HIT = 0.9f;
    private const float SKILL_RECOVER = 1.6f;
    private const float SKILL_END = 2.1f;
    private const float SPARK_TIME = 0.2f;
    private const float RESULT_DELAY = 1.5f;
    private const float RESTART_MOVE = 0.6f;
    private const float CLOSE_UP_FOV = 45;
    private const float VICTORY_FOV = 45;
    // Room left round the framed fighters, in viewport units: a shake and the name plates over their heads.
    private const float FRAME_MARGIN = 0.08f;
    private static readonly Vector3 _shake = new(0.18f, 0.12f, 0);
    // Slopes of the views: the close-up looks from the caster's side down on its target, the victory view down on the
    // winners' faces.
    private static readonly float _closeUpPitch = MathF.Tan(35 * Mathf.Deg2Rad);
    private static readonly float _victoryPitch = MathF.Tan(25 * Mathf.Deg2Rad);

    private readonly CameraState _closeUp = new();
    private readonly CameraState _victory = new();
    private readonly List<BattleCharacter> _framed = [];
    private float _framedAspect;
    private Rect _framedFrame;

    private BattleCharacter[] _fighters = [];
    private CameraStateSwitcher? _camera;
    private LightningRenderer? _lightning;
    private ParticleDelayHide? _sparks;
    private Random _random = new(0);
    private Phase _phase;
    private float _time;
    private float _sparkTime;
    private int _turn;
    private BattleCharacter? _attacker;
    private BattleCharacter? _target;
    private bool _struck;

    private enum Phase
    {
        Intro,
        Attack,
        Skill,
        Victory,
        Over,
    }

    public IReadOnlyList<BattleCharacter> Fighters => _fighters;

    /// <summary>0 or 1 once a side has won, else -1.</summary>
    public int Winner { get; private set; } = -1;

    /// <summary>The part of the viewport the player sees the fight through (the screen below its header), in viewport units.</summary>
    public Rect ViewFrame { get; set; } = new(0, 0, 1, 1);

    /// <summary>Once a side has won, its standing fighter with the most hit points left; else none.</summary>
    public BattleCharacter? Champion { get; private set; }

    /// <summary>Turns played so far.</summary>
    public int Turn => _turn;

    /// <summary>Meshes made for this stage alone (ground, sky), freed with it; the models' meshes belong to their assets.</summary>
    public Mesh[] OwnedMeshes { get; set; } = [];

    /// <summary>Raised once the winners have cheered for a moment, with the winning team.</summary>
    public event Action<int>? Finished;

    public void Setup(BattleCharacter[] fighters, CameraStateSwitcher camera, LightningRenderer lightning, ParticleDelayHide sparks)
    {
        _fighters = fighters;
        // Room for everyone up front: framing a view then adds nothing to the heap.
        _framed.Capacity = fighters.Length;
        _camera = camera;
        _lightning = lightning;
        _sparks = sparks;
        // A generator of the fight's own, seeded from the host's: the host's seed decides the fight, and the sparks and
        // bolts drawn in between (as many as the frame rate makes) do not change its turns.
        _random = new Random(GameRandom.Next(int.MaxValue));
    }

    /// <summary>
    /// Everyone back on their feet and a new fight from the overview, nothing left of the last one's effects; the
    /// camera flies back, or with <paramref name="cut"/> is there at once (for a screen shown again).
    /// </summary>
    public void Restart(bool cut = false)
    {
        foreach (var f in _fighters)
        {
            f.Revive();
        }
        Winner = -1;
        Champion = null;
        _turn = 0;
        (_attacker, _target) = (null, null);
        _lightning?.SceneObject.SetActive(false);
        _sparks?.SceneObject.SetActive(false);
        _sparkTime = 0;
        Begin(Phase.Intro);
        if (_camera is { states.Length: > 0 })
        {
            MoveCamera(_camera.states[0], cut ? 0 : RESTART_MOVE);
        }
    }

    protected override void OnStart() => Begin(Phase.Intro);

    protected override void OnDestroy()
    {
        foreach (var mesh in OwnedMeshes)
        {
            mesh.Destroy();
        }
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        _time += dt;
        if (_sparkTime > 0 && (_sparkTime -= dt) <= 0)
        {
            // Switched off, the sparks float free and fade out.
            _sparks?.SceneObject.SetActive(false);
        }
        switch (_phase)
        {
            case Phase.Intro when _time >= INTRO_TIME:
                NextTurn();
                break;
            case Phase.Attack:
                if (!_struck && _time >= ATTACK_HIT)
                {
                    Strike(18 + _random.Next(13));
                }
                if (_time >= ATTACK_END)
                {
                    NextTurn();
                }
                break;
            case Phase.Skill:
                StepSkill();
                break;
            case Phase.Victory when _time >= RESULT_DELAY:
                _phase = Phase.Over;
                Finished?.Invoke(Winner);
                break;
            case Phase.Over:
                HoldVictoryView();
                break;
        }
    }

    /// <summary>A screen that changes shape while the winners are shown (a phone turned) gets the survivors framed again.</summary>
    private void HoldVictoryView()
    {
        if (_camera?.camera is not { } camera || _camera.IsTransitioning || (camera.Aspect == _framedAspect && ViewFrame == _framedFrame))
        {
            return;
        }
        FrameView(_victory, _victory.forward, VICTORY_FOV);
        _camera.SwitchState(_victory, 0);
    }

    private void StepSkill()
    {
        if (_attacker == null || _target == null)
        {
            NextTurn();
            return;
        }
        if (!_struck && _time >= SKILL_CAST && _lightning != null && _lightning.lineRenderer != null)
        {
            _attacker.Play("SkillLoop");
            var from = (_attacker.Points?.FirePoint ?? _attacker.Transform).Position;
            var to = (_target.Points?.Middle ?? _target.Transform).Position;
            if (_lightning.SceneObject.ActiveSelf)
            {
                _lightning.Reset(from, to);
            }
            else
            {
                (_lightning.startPoint, _lightning.endPoint) = (from, to);
                _lightning.SceneObject.SetActive(true);
            }
            _framed.Clear();
            _framed.Add(_target);
            FrameView(_closeUp, Across(_attacker.Transform.Position, _target.Transform.Position, _closeUpPitch), CLOSE_UP_FOV);
            MoveCamera(_closeUp, 0.4f);
            _struck = true;
        }
        if (_struck && _time >= SKILL_HIT && _target.IsStanding && _time - Time.DeltaTime < SKILL_HIT)
        {
            CameraManager.ShakeSceneCamera(0.35f, _shake);
            Hit(_target, 45);
        }
        if (_time >= SKILL_RECOVER && _time - Time.DeltaTime < SKILL_RECOVER)
        {
            _attacker.Play("Idle");
            if (_camera is { states.Length: > 0 })
            {
                MoveCamera(_camera.states[0], 0.5f);
            }
        }
        if (_time >= SKILL_END)
        {
            NextTurn();
        }
    }

    private void Strike(int damage)
    {
        _struck = true;
        if (_target != null)
        {
            Hit(_target, damage);
        }
    }

    private void Hit(BattleCharacter target, int damage)
    {
        target.TakeHit(damage);
        if (_sparks != null)
        {
            _sparks.Transform.Position = (target.Points?.Middle ?? target.Transform).Position;
            _sparks.SceneObject.SetActive(true);
            _sparkTime = SPARK_TIME;
        }
    }

    private void NextTurn()
    {
        var left = Alive(0);
        var right = Alive(1);
        if (left == 0 || right == 0)
        {
            Winner = left == 0 ? 1 : 0;
            _framed.Clear();
            foreach (var f in _fighters)
            {
                if (f.Team == Winner && f.IsStanding)
                {
                    f.Play("Victory");
                    _framed.Add(f);
                    Champion = Champion == null || f.Hp > Champion.Hp ? f : Champion;
                }
            }
            // The winners' view: from in front of them (they face their fallen enemies), every survivor in frame.
            var facing = Winner == 0 ? Vector3.UnitZ : -Vector3.UnitZ;
            FrameView(_victory, new Vector3(0, -_victoryPitch, 0) - facing, VICTORY_FOV);
            MoveCamera(_victory, 1f);
            Begin(Phase.Victory);
            return;
        }
        var side = _turn % 2;
        _turn++;
        _attacker = PickAlive(side);
        _target = PickAlive(1 - side);
        if (_attacker!.DisplayName == "法师" && _random.Next(2) == 0)
        {
            _attacker.Play("SkillStart");
            Begin(Phase.Skill);
            return;
        }
        _attacker.Play("Attack");
        Begin(Phase.Attack);
    }

    /// <summary>From <paramref name="from"/> towards <paramref name="to"/> on the ground, looking down by a slope.</summary>
    private static Vector3 Across(Vector3 from, Vector3 to, float pitch)
    {
        var ground = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        ground = ground.LengthSquared() > 1e-6f ? Vector3.Normalize(ground) : Vector3.UnitZ;
        return ground - new Vector3(0, pitch, 0);
    }

    private void FrameView(CameraState state, Vector3 forward, float fov)
    {
        // Only what the camera draws counts: a field laid out for another screen may reach past it.
        var frame = ViewFrame.Intersect(new Rect(0, 0, 1, 1));
        // A frame that misses the centre (or is empty) cannot be framed by backing off: the whole viewport it is.
        if (!(frame.XMin < 0.5f && frame.XMax > 0.5f && frame.YMin < 0.5f && frame.YMax > 0.5f))
        {
            frame = new Rect(0, 0, 1, 1);
        }
        var margin = MathF.Min(FRAME_MARGIN, MathF.Min(frame.Width, frame.Height) / 4);
        frame = Rect.MinMax(frame.XMin + margin, frame.YMin + margin, frame.XMax - margin, frame.YMax - margin);
        (_framedAspect, _framedFrame) = (_camera?.camera?.Aspect ?? 1f, ViewFrame);
        BattleFraming.Frame(state, _framed, forward, fov, _framedAspect, frame);
    }

    /// <summary>Moves the camera from where it is (a move still under way included) to <paramref name="state"/>.</summary>
    private void MoveCamera(CameraState state, float duration)
    {
        if (_camera == null)
        {
            return;
        }
        if (_camera.IsTransitioning)
        {
            _camera.ApplyStateFromCamera();
        }
        _camera.SwitchState(state, duration);
    }

    private void Begin(Phase phase)
    {
        _phase = phase;
        _time = 0;
        _struck = false;
    }

    private int Alive(int team)
    {
        var n = 0;
        foreach (var f in _fighters)
        {
            n += f.Team == team && f.IsStanding ? 1 : 0;
        }
        return n;
    }

    private BattleCharacter? PickAlive(int team)
    {
        var pick = _random.Next(Alive(team));
        foreach (var f in _fighters)
        {
            if (f.Team == team && f.IsStanding && pick-- == 0)
            {
                return f;
            }
        }
        return null;
    }
}
