using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>How a weapon moves: recoil for guns, the two swings for blades.</summary>
public sealed record WeaponFeel
{
    /// <summary>Scales every offset: 2 for a rig under a model shown at half size.</summary>
    public float Reach { get; init; } = 1f;

    /// <summary>How far a shot kicks the gun back, in metres.</summary>
    public float Kick { get; init; } = 0.03f;

    /// <summary>How far a shot tips the muzzle up, in degrees.</summary>
    public float KickAngle { get; init; } = 6f;

    /// <summary>Seconds of the shot state.</summary>
    public float ShotLength { get; init; } = 0.2f;

    /// <summary>Seconds of the reload state.</summary>
    public float ReloadLength { get; init; } = 2.5f;

    /// <summary>Seconds of one swing.</summary>
    public float SwingLength { get; init; } = 0.4f;

    /// <summary>Fraction of a swing at which the weapon is drawn back furthest.</summary>
    public float WindUp { get; init; } = 0.25f;

    /// <summary>Fraction of a swing at which the blow lands.</summary>
    public float Strike { get; init; } = 0.5f;

    /// <summary>The first swing's wind-up and strike offsets (position, Euler degrees).</summary>
    public (Vector3 Pos, Vector3 Euler) SwingAUp { get; init; }

    /// <summary>Where the first swing ends its blow.</summary>
    public (Vector3 Pos, Vector3 Euler) SwingAHit { get; init; }

    /// <summary>The second swing's wind-up.</summary>
    public (Vector3 Pos, Vector3 Euler) SwingBUp { get; init; }

    /// <summary>Where the second swing ends its blow.</summary>
    public (Vector3 Pos, Vector3 Euler) SwingBHit { get; init; }
}

/// <summary>
/// Poses a weapon's rig from its controller's state: breathing at rest, a bob while walking, the
/// kick of a shot, the dip and roll of a reload, and the two swings of a blade.
/// </summary>
public sealed class WeaponPose(Transform rig, WeaponFeel feel) : IAnimationPose
{
    readonly Vector3 _basePos = rig.LocalPosition;
    readonly Quaternion _baseRot = rig.LocalRotation;

    /// <summary>The state names a gun's controller has.</summary>
    public static readonly string[] GunStates = ["idle", "walk", "shoot", "reload"];

    /// <summary>The state names a blade's controller has.</summary>
    public static readonly string[] BladeStates = ["idle", "walk", "swingA", "swingB"];

    /// <inheritdoc/>
    public void Apply(Animator animator)
    {
        if (animator.Current == null) return;
        var (pos, euler) = Offset(animator.Current.Name, animator.StateTime);
        if (animator.Previous != null && animator.BlendWeight < 1)
        {
            var (p0, e0) = Offset(animator.Previous.Name, animator.PreviousTime);
            var w = animator.BlendWeight;
            pos = Vector3.Lerp(p0, pos, w);
            euler = Vector3.Lerp(e0, euler, w);
        }
        rig.LocalPosition = _basePos + pos * feel.Reach;
        rig.LocalRotation = _baseRot * MathUtil.FromEulerDegrees(euler);
    }

    /// <summary>The rig's offset from rest in a state, <paramref name="t"/> seconds in.</summary>
    public (Vector3 Pos, Vector3 Euler) Offset(string state, float t)
    {
        switch (state)
        {
            case "walk":
                {
                    var phase = t * MathF.Tau;
                    var dip = (1 - MathF.Cos(2 * phase)) / 2;
                    return (new(0.008f * MathF.Sin(phase), -0.007f * dip, 0), new(0.8f * dip, 0, 1.5f * MathF.Sin(phase)));
                }
            case "shoot":
                {
                    // A sharp kick in the first 30 ms, then an easing return.
                    var e = t < 0.03f ? t / 0.03f : MathF.Exp(-(t - 0.03f) * 16f);
                    return (new(0, 0.15f * feel.Kick * e, -feel.Kick * e), new(-feel.KickAngle * e, 0, 0));
                }
            case "reload":
                {
                    var p = Math.Clamp(t / feel.ReloadLength, 0, 1);
                    var w = MathF.Pow(MathF.Sin(MathF.PI * p), 0.6f);
                    // The magazine goes home half-way through: a short jolt.
                    var jolt = p is > 0.5f and < 0.6f ? MathF.Sin((p - 0.5f) / 0.1f * MathF.PI) : 0;
                    return (new(-0.03f * w, -0.035f * w + 0.01f * jolt, -0.02f * w), new(-8 * w - 4 * jolt, -14 * w, 32 * w));
                }
            case "swingA":
                return Swing(t, feel.SwingAUp, feel.SwingAHit);
            case "swingB":
                return Swing(t, feel.SwingBUp, feel.SwingBHit);
            default:
                {
                    var breath = MathF.Sin(t * MathF.Tau / 3.2f);
                    return (new(0, 0.002f * breath, 0), new(0.5f * breath, 0, 0));
                }
        }
    }

    // Rest → wind-up → strike → rest, each leg eased.
    (Vector3, Vector3) Swing(float t, (Vector3 Pos, Vector3 Euler) up, (Vector3 Pos, Vector3 Euler) hit)
    {
        var p = Math.Clamp(t / feel.SwingLength, 0, 1);
        (Vector3 Pos, Vector3 Euler) from, to;
        float k;
        if (p < feel.WindUp)
        {
            (from, to, k) = ((Vector3.Zero, Vector3.Zero), up, p / feel.WindUp);
        }
        else if (p < feel.Strike)
        {
            (from, to, k) = (up, hit, (p - feel.WindUp) / (feel.Strike - feel.WindUp));
        }
        else
        {
            (from, to, k) = (hit, (Vector3.Zero, Vector3.Zero), (p - feel.Strike) / (1 - feel.Strike));
        }
        k = k * k * (3 - 2 * k);
        return (Vector3.Lerp(from.Pos, to.Pos, k), Vector3.Lerp(from.Euler, to.Euler, k));
    }

    /// <summary>A gun's controller: idle or walk by "idle", "shoot" and "reload" by trigger.</summary>
    public static Animator GunController(Transform rig, WeaponFeel feel)
    {
        var a = new Animator { Pose = new WeaponPose(rig, feel) };
        a.AddState(new AnimatorState("idle", 3.2f))
            .AddState(new AnimatorState("walk", 1f))
            .AddState(new AnimatorState("shoot", feel.ShotLength, loop: false) { Next = "idle" })
            .AddState(new AnimatorState("reload", feel.ReloadLength, loop: false) { Next = "idle" })
            .AddTransition(new AnimatorTransition { To = "shoot", Trigger = "shoot", Blend = 0.02f })
            .AddTransition(new AnimatorTransition { To = "reload", Trigger = "reload", Blend = 0.1f });
        AddRestTransitions(a);
        return a;
    }

    /// <summary>A blade's controller: idle or walk by "idle"; "shoot" swings one way or the other by "swingSide".</summary>
    public static Animator BladeController(Transform rig, WeaponFeel feel)
    {
        var a = new Animator { Pose = new WeaponPose(rig, feel) };
        a.AddState(new AnimatorState("idle", 3.2f))
            .AddState(new AnimatorState("walk", 1f))
            .AddState(new AnimatorState("swingA", feel.SwingLength, loop: false) { Next = "idle" })
            .AddState(new AnimatorState("swingB", feel.SwingLength, loop: false) { Next = "idle" })
            .AddTransition(new AnimatorTransition { To = "swingA", Trigger = "shoot", When = s => !s.GetBool("swingSide"), Blend = 0.03f })
            .AddTransition(new AnimatorTransition { To = "swingB", Trigger = "shoot", When = s => s.GetBool("swingSide"), Blend = 0.03f });
        AddRestTransitions(a);
        return a;
    }

    static void AddRestTransitions(Animator a)
    {
        a.SetBool("idle", true);
        a.AddTransition(new AnimatorTransition { From = "idle", To = "walk", When = s => !s.GetBool("idle"), Blend = 0.25f })
            .AddTransition(new AnimatorTransition { From = "walk", To = "idle", When = s => s.GetBool("idle"), Blend = 0.25f });
    }
}
