using System.Collections;
using System.Numerics;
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
    public bool startDamage;
    public int layerMask = Physics.AllLayers;
    public RaycastHit hit;
    public bool setAnim;
    public bool dead;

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
    }

    protected override void OnStart() => Schedule(SetAnim, 1f);

    public void SetAnim()
    {
        if (setAnim) return;
        if (distance > AnimationRange)
        {
            Schedule(SetAnim, 1f);
            return;
        }
        if (anim != null) anim.Enabled = true;
        SetAnimState(1);
        setAnim = true;
    }

    protected override void OnFrame()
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
    }

    public void SetAI()
    {
        _body ??= SceneObject.AddComponent(new RigidBody { FreezeRotation = true });
        _agent ??= SceneObject.GetComponentInChildren<AIAgentComponent>(includeInactive: true);
        if (_agent != null)
        {
            _agent.Enabled = true;
            ai = _agent.Agent;
            ai.SetVariable("mTarget", playerTransform?.SceneObject);
            ai.SetVariable("mSpeed", aiSpeed);
            ai.SetVariable("mMove", true);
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
        if (playerDetect && !getDamage && !attacking) AIFallow();
        if (canAttack && !getDamage) AIAttack();
    }

    public void AIFallow()
    {
        if (animState != 2) SetAnimState(2);
    }

    public void AIAttack()
    {
        if (!startAttack) StartSequence(StartAttack());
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

    IEnumerator StartAttack()
    {
        startAttack = true;
        attacking = true;
        SetAnimState(3);
        aiSounds?.AttackSound();
        yield return Wait.Seconds(attack1Time);
        if (distance <= attackRange + 0.2f && !getDamage)
        {
            SceneObject.FindComponent<PlayerHealth>()?.ApplyDamage(aiDamage);
            yield return Wait.Seconds(attack2Time);
        }
        attacking = false;
        startAttack = false;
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
