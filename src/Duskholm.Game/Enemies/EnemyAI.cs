using System.Collections;
using System.Numerics;
using Duskholm.Game.Effects;
using Duskholm.Game.Flow;
using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Game.Enemies;

/// <summary>
/// A zombie's decisions: sleeps until the player comes near, then chases through its AI agent,
/// attacks at close range, flinches when hit and dies when its health runs out.
/// </summary>
public sealed class EnemyAI : Component
{
    public int aiHealth = 100;
    public int aiHealthEasy = 75;
    public int aiHealthHard = 125;
    public int aiDamage = 25;
    public int aiDamageEasy = 25;
    public int aiDamageHard = 30;
    public float aiSpeed = 2.5f;
    public float damageTime = 0.5f;
    public float attack1Time = 0.5f;
    public float attack2Time = 0.5f;
    public float attackRange = 2f;
    public float detectRange = 20f;
    public float distance;
    public Transform? playerTransform;
    public Transform? aiTransform;
    public AIAgent? ai;
    public EnemySounds? aiSounds;
    public Animator? anim;
    public int animState;
    public bool playerDetect;
    public bool canAttack;
    public bool attacking;
    public bool getDamage;
    public bool startAttack;
    int _attackPhase;
    float _attackEnd;
    public bool startDamage;
    public int layerMask = Physics.AllLayers;
    public RaycastHit hit;
    public bool setAnim;
    public bool dead;
    public float stunT;

    /// <summary>Beyond this distance a sleeping zombie is not animated.</summary>
    public const float AnimationRange = 50f;

    RigidBody? _body;
    AIAgentComponent? _agent;

    protected override void OnLoad()
    {
        playerTransform = SceneObject.Find("FPSPlayer")?.Transform;
        anim = GetComponent<Animator>();
        if (anim != null) anim.Enabled = false;
        aiTransform = Transform;
        aiSounds = GetComponent<EnemySounds>();
        _agent = SceneObject.GetComponentInChildren<AIAgentComponent>(includeInactive: true);
        if (_agent != null) _agent.Enabled = false;
        Stingers.Prepare();
        // Made now and switched on when it wakes, so waking mid-play makes nothing.
        _body = GetComponent<RigidBody>() ?? SceneObject.AddComponent(new RigidBody { FreezeRotation = true, Enabled = false });
    }

    // Made with the zombie: a far zombie asks again every second, and one brought in mid-play starts asking then.
    readonly Action _setAnim;

    public EnemyAI() => _setAnim = SetAnim;

    protected override void OnStart() => Schedule(_setAnim, 1f);

    public void SetAnim()
    {
        if (setAnim) return;
        if (distance > AnimationRange)
        {
            Schedule(_setAnim, 1f);
            return;
        }
        if (anim != null) anim.Enabled = true;
        SetAnimState(1);
        setAnim = true;
    }

    protected override void OnFrame()
    {
        Track();
        StepAttack();
    }

    void Track()
    {
        // A zombie spawned before the player (a test scene, a level built out of order) finds it late.
        playerTransform ??= SceneObject.Find("FPSPlayer")?.Transform;
        if (playerTransform == null || aiTransform == null) return;
        var from = aiTransform.Position;
        var to = playerTransform.Position;
        distance = Vector3.Distance(from, to);
        if (!playerDetect)
        {
            if (distance <= detectRange && Physics.Raycast(from, to - from, out hit, float.PositiveInfinity, layerMask)) SetAI();
            if (!playerDetect) return;
        }
        canAttack = distance <= attackRange;
        if (stunT > 0)
        {
            stunT -= Time.DeltaTime;
            if (stunT <= 0) ai?.SetVariable("mMove", true);
        }
    }

    static readonly List<EnemyAI> Near = [];

    /// <summary>
    /// Throws every living zombie nearer than <paramref name="clearance"/> to <paramref name="center"/>
    /// back to that distance (as far as the floor runs clear that way) and stuns it for <paramref name="seconds"/>.
    /// </summary>
    public static void ThrowBack(Vector3 center, float clearance, float seconds)
    {
        Near.Clear();
        SceneObject.FindComponents(Near);
        foreach (var zombie in Near)
        {
            if (zombie.dead || !zombie.Enabled) continue;
            var body = zombie.Transform;
            var away = body.Position - center;
            away.Y = 0;
            var d = away.Length();
            if (d >= clearance) continue;
            away = d > 1e-3f ? away / d : -new Vector3(body.Forward.X, 0, body.Forward.Z);
            body.Position = zombie.FarthestPlace(body.Position, center, away, clearance);
            zombie.Stun(seconds);
        }
        Near.Clear();
    }

    static readonly RaycastHit[] Hits = new RaycastHit[16];

    // Turns off straight back, tried in order when a wall stops that short (a zombie beside the
    // player in a corridor would otherwise land against the wall, still within reach).
    static readonly float[] Bends = [30, -30, 60, -60, 90, -90];

    // Straight away from `center` to `clearance` if the floor runs clear; otherwise the farthest of
    // a fan of directions bending away from it (the first of equals, so a run repeats).
    Vector3 FarthestPlace(Vector3 from, Vector3 center, Vector3 away, float clearance)
    {
        var offset = from - center;
        offset.Y = 0;
        var best = ClearPlace(from, away, clearance - offset.Length());
        var bestDistance = Flat(best - center);
        foreach (var degrees in Bends)
        {
            if (bestDistance >= clearance - 0.05f) break;
            var dir = Vector3.Transform(away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180));
            // How far along `dir` the flat distance from `center` reaches `clearance`.
            var b = Vector3.Dot(offset, dir);
            var go = -b + MathF.Sqrt(MathF.Max(0, b * b - offset.LengthSquared() + clearance * clearance));
            var place = ClearPlace(from, dir, go);
            var distance = Flat(place - center);
            if (distance > bestDistance + 0.01f) (best, bestDistance) = (place, distance);
        }
        return best;
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    // The farthest point up to `distance` along `away` short of walls and props and on the walk grid.
    Vector3 ClearPlace(Vector3 from, Vector3 away, float distance)
    {
        var radius = _agent?.Radius ?? 0.35f;
        var n = Physics.RaycastAll(from, away, Hits, distance + radius);
        for (var i = 0; i < n; i++)
        {
            var tag = Hits[i].SceneObject.Tag;
            if (tag is "Enemy" or "Player") continue;
            distance = MathF.Min(distance, Hits[i].Distance - radius);
            break;
        }
        var grid = NavigationGrid.Current;
        var onGrid = grid != null && grid.TryFindCell(from, out var cell) ? cell.Floor : -1;
        for (var go = distance; go > 0.05f; go -= 0.25f)
        {
            var to = from + away * go;
            if (onGrid < 0 || grid!.IsClearLine(onGrid, from, to, radius)) return to;
        }
        return from;
    }

    /// <summary>Stands the zombie still for a while: it neither walks nor strikes.</summary>
    public void Stun(float seconds)
    {
        if (dead) return;
        stunT = MathF.Max(stunT, seconds);
        ai?.SetVariable("mMove", false);
        SetAnimState(4);
    }

    public void SetAI()
    {
        if (!playerDetect && !dead) Stingers.Play("stingHorde");
        _body ??= SceneObject.AddComponent(new RigidBody { FreezeRotation = true });
        _body.Enabled = true;
        _agent ??= SceneObject.GetComponentInChildren<AIAgentComponent>(includeInactive: true);
        if (_agent != null)
        {
            _agent.Enabled = true;
            ai = _agent.Agent;
            ai.SetVariable("mTarget", playerTransform?.SceneObject);
            ai.SetVariable("mSpeed", aiSpeed);
            ai.SetVariable("mMove", stunT <= 0);
        }
        if (LevelManager.gameMode == 0)
        {
            aiHealth = aiHealthEasy;
            aiDamage = aiDamageEasy;
        }
        else if (LevelManager.gameMode == 2)
        {
            aiHealth = aiHealthHard;
            aiDamage = aiDamageHard;
        }
        playerDetect = true;
    }

    protected override void OnPhysicsStep()
    {
        if (stunT > 0) return;
        if (playerDetect && !getDamage && !attacking) AIFallow();
        if (canAttack && !getDamage) AIAttack();
    }

    public void AIFallow()
    {
        if (animState != 2) SetAnimState(2);
    }

    public void AIAttack()
    {
        if (!startAttack) StartAttack();
    }

    public void GetDamage(int damage)
    {
        // Chained blasts can land twice in the frame it dies, before it is gone.
        if (dead) return;
        if (!playerDetect) SetAI();
        getDamage = true;
        aiHealth -= damage;
        if (aiHealth > 0)
        {
            if (!startDamage) StartSequence(StartDamage());
        }
        else
        {
            dead = true;
            StartSequence(StartDestroy());
        }
    }

    // The strike runs on a clock of its own rather than as a sequence: a horde strikes every second or
    // so, and each sequence costs a few objects. Wind-up, then the blow if the player is still in reach
    // and the zombie neither hurt nor stunned, then the recovery.
    void StartAttack()
    {
        startAttack = true;
        attacking = true;
        SetAnimState(3);
        aiSounds?.AttackSound();
        _attackPhase = 1;
        _attackEnd = Time.GameTime + attack1Time;
    }

    void StepAttack()
    {
        if (_attackPhase == 0 || Time.GameTime + 1e-6f < _attackEnd) return;
        if (_attackPhase == 1 && distance <= attackRange + 0.2f && !getDamage && stunT <= 0)
        {
            PlayerHealthNow()?.ApplyDamage(aiDamage);
            _attackPhase = 2;
            _attackEnd = Time.GameTime + attack2Time;
            return;
        }
        _attackPhase = 0;
        attacking = false;
        startAttack = false;
    }

    // Every blow of a horde looks the player's health up: found once (on the player, else anywhere), looked
    // for again only when it goes; when there is none anywhere, the search waits a second.
    static PlayerHealth? _health;
    static float _searchAgain;

    static EnemyAI() => Engine.OnReset(() => (_health, _searchAgain) = (null, 0));

    PlayerHealth? PlayerHealthNow()
    {
        if (_health is { IsActiveAndEnabled: true }) return _health;
        if (playerTransform?.SceneObject.GetComponent<PlayerHealth>() is { IsActiveAndEnabled: true } own) return _health = own;
        if (Time.GameTime < _searchAgain) return null;
        _health = SceneObject.FindComponent<PlayerHealth>();
        if (_health == null) _searchAgain = Time.GameTime + 1f;
        return _health;
    }

    IEnumerator StartDamage()
    {
        startDamage = true;
        ai?.SetVariable("mSpeed", aiSpeed * 0.5f);
        getDamage = true;
        aiSounds?.DamageSound();
        SetAnimState(4);
        yield return Wait.Seconds(damageTime);
        ai?.SetVariable("mSpeed", aiSpeed);
        getDamage = false;
        startDamage = false;
    }

    IEnumerator StartDestroy()
    {
        SetAnimState(5);
        aiSounds?.DieSound();
        SceneObject.DestroyNow(_body);
        SceneObject.DestroyNow(_agent);
        _body = null;
        _agent = null;
        ai = null;
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.Enabled = false;
        GetComponent<Gore>()?.Burst();
        GetComponent<AudioSource>()?.Stop();
        SceneObject.Destroy(this);
        SceneObject.Destroy(SceneObject, 10f);
        yield break;
    }

    void SetAnimState(int value)
    {
        animState = value;
        anim?.SetInteger("a", value);
    }
}
