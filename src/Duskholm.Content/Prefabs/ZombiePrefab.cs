using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Game.Enemies;
using Duskholm.Platform;

namespace Duskholm.Content.Prefabs;

/// <summary>
/// A zombie: "Zombie" tagged "Enemy", its origin at the centre of its capsule (like the player's),
/// with the body, animation controller, voice, AI agent and <see cref="EnemyAI"/>.
/// </summary>
public static class ZombiePrefab
{
    /// <summary>Capsule height.</summary>
    public const float Height = 1.8f;

    /// <summary>Capsule radius; also the radius its agent keeps from walls and other zombies.</summary>
    public const float Radius = 0.35f;

    /// <summary>Height of the origin above the feet.</summary>
    public const float CenterHeight = Height / 2;

    static int _unseeded = 1;

    /// <summary>A template of one look (by seed); <paramref name="tune"/> sets the controller's fields.</summary>
    public static Template Template(int seed, Action<EnemyAI>? tune = null) => new("Zombie", () => Build(seed, tune));

    /// <summary>A template whose every copy looks different.</summary>
    public static Template Varied(Action<EnemyAI>? tune = null) => new("Zombie", () => Build(_unseeded++ * 7919, tune));

    /// <summary>Places a zombie with its feet on <paramref name="feet"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Spawn(Vector3 feet, float yaw, int seed, Action<EnemyAI>? tune = null) =>
        Template(seed, tune).Spawn(feet + new Vector3(0, CenterHeight, 0), MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0)));

    /// <summary>Builds one zombie at the origin.</summary>
    public static SceneObject Build(int seed, Action<EnemyAI>? tune = null)
    {
        ZombieSounds.Register();
        var look = ZombieModel.LookOf(seed);
        var zombie = new SceneObject("Zombie") { Tag = "Enemy" };
        var rig = ZombieModel.Build(zombie, new Vector3(0, -CenterHeight, 0), look);
        var pose = new ZombiePose(rig, phase: (seed & 1023) / 1023f * 3f, gait: 0.9f + (seed >> 10 & 255) / 255f * 0.25f);
        pose.Rest();

        zombie.AddComponent(new CapsuleCollider { Radius = Radius, Height = Height });
        // Off while it sleeps: the physics keeps room for it, so waking mid-play makes nothing.
        zombie.AddComponent(new RigidBody { FreezeRotation = true, Enabled = false });
        zombie.AddComponent(new EnemyBody()).FindParts();
        zombie.AddComponent(new AudioSource { Loop = true, Volume = 0.55f, SpatialBlend = 1f });
        zombie.AddComponent(Controller(pose));
        zombie.AddComponent(new EnemySounds
        {
            moveSound = AudioClips.Load("zombieGroan" + (uint)seed % ZombieSounds.GroanCount),
            damageSound = AudioClips.Load("zombieHurt"),
            dieSound = AudioClips.Load("zombieDeath"),
            attackSound = AudioClips.Load("zombieAttack"),
        });
        zombie.AddComponent(Gore());
        zombie.AddComponent(new AIAgentComponent { Radius = Radius, StoppingDistance = 1.1f, TurnSpeed = 300f });
        var ai = new EnemyAI();
        tune?.Invoke(ai);
        zombie.AddComponent(ai);
        return zombie;
    }

    /// <summary>The wounds and the death marks of our bodies.</summary>
    public static Gore Gore() => new()
    {
        woundMesh = ZombieModel.WoundMesh,
        gibMesh = ZombieModel.GibMesh,
        poolMesh = ZombieModel.PoolMesh,
        woundMaterial = ZombieModel.GoreMaterial,
        poolMaterial = Materials.Get("decalBlood"),
        feetDrop = CenterHeight,
    };

    /// <summary>The controller: one state per value of "a", each entered from any other with a blend.</summary>
    public static Animator Controller(IAnimationPose? pose)
    {
        var anim = new Animator { Pose = pose };
        foreach (var state in States) anim.AddState(state);
        foreach (var transition in Transitions) anim.AddTransition(transition);
        return anim;
    }

    // One set for every zombie: states and transitions never change once made, and their conditions read
    // the controller they are asked about. A horde's controllers then share them instead of each reading
    // its own copies every frame.
    static readonly AnimatorState[] States =
    [
        new("idle", 2.4f),
        new("chase", ZombiePose.StepCycle),
        new("attack", 1f),
        new("flinch", 0.5f, loop: false),
        new("death", 1.2f, loop: false),
    ];

    static readonly AnimatorTransition[] Transitions = [.. ZombiePose.States.Select((name, i) => Transition(name, i + 1))];

    static AnimatorTransition Transition(string to, int value) => new()
    {
        To = to,
        When = a => a.GetInteger("a") == value,
        Blend = value == 5 ? 0.15f : 0.25f,
    };
}
