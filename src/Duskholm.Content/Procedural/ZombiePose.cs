using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>
/// Poses a zombie body from its animation state: idle sway, a limping shamble with reaching arms,
/// an overhead swing, a flinch, and a fall that ends lying on its back. Blends out of the previous
/// state by the controller's blend weight, so a change of state never pops.
/// </summary>
public sealed class ZombiePose(ZombieRig rig, float phase, float gait) : IAnimationPose
{
    /// <summary>State names, in the order of the "a" values 1 … 5.</summary>
    public static readonly string[] States = ["idle", "chase", "attack", "flinch", "death"];

    /// <summary>Seconds of one shamble cycle (two steps) at gait 1.</summary>
    public const float StepCycle = 0.9f;

    /// <summary>Angles in degrees (pitch about X, roll about Z) and offsets of one instant.</summary>
    struct Frame
    {
        public float BodyPitch, BodyRoll, BodyRise, HipsBob, HipsYaw;
        public float TorsoPitch, TorsoRoll, TorsoYaw, HeadPitch, HeadRoll;
        public float ArmLPitch, ArmLRoll, ArmRPitch, ArmRRoll, LegLPitch, LegRPitch, LegLRoll, LegRRoll;

        public static Frame Lerp(in Frame a, in Frame b, float t) => new()
        {
            BodyPitch = L(a.BodyPitch, b.BodyPitch, t),
            BodyRoll = L(a.BodyRoll, b.BodyRoll, t),
            BodyRise = L(a.BodyRise, b.BodyRise, t),
            HipsBob = L(a.HipsBob, b.HipsBob, t),
            HipsYaw = L(a.HipsYaw, b.HipsYaw, t),
            TorsoPitch = L(a.TorsoPitch, b.TorsoPitch, t),
            TorsoRoll = L(a.TorsoRoll, b.TorsoRoll, t),
            TorsoYaw = L(a.TorsoYaw, b.TorsoYaw, t),
            HeadPitch = L(a.HeadPitch, b.HeadPitch, t),
            HeadRoll = L(a.HeadRoll, b.HeadRoll, t),
            ArmLPitch = L(a.ArmLPitch, b.ArmLPitch, t),
            ArmLRoll = L(a.ArmLRoll, b.ArmLRoll, t),
            ArmRPitch = L(a.ArmRPitch, b.ArmRPitch, t),
            ArmRRoll = L(a.ArmRRoll, b.ArmRRoll, t),
            LegLPitch = L(a.LegLPitch, b.LegLPitch, t),
            LegRPitch = L(a.LegRPitch, b.LegRPitch, t),
            LegLRoll = L(a.LegLRoll, b.LegLRoll, t),
            LegRRoll = L(a.LegRRoll, b.LegRRoll, t),
        };

        static float L(float a, float b, float t) => a + (b - a) * t;
    }

    readonly Vector3 _hipsRest = rig.Hips.LocalPosition;
    readonly Vector3 _bodyRest = rig.Body.LocalPosition;

    /// <summary>Sets the standing pose the body keeps while its controller sleeps.</summary>
    public void Rest() => Set(Idle(0));

    /// <inheritdoc/>
    public void Apply(Animator animator)
    {
        if (animator.Current == null) return;
        var now = Sample(animator.Current, animator.StateTime);
        if (animator.BlendWeight < 1f && animator.Previous != null)
        {
            var w = animator.BlendWeight;
            now = Frame.Lerp(Sample(animator.Previous, animator.PreviousTime), now, w * w * (3 - 2 * w));
        }
        Set(now);
    }

    Frame Sample(AnimatorState state, float time) => state.Name switch
    {
        "chase" => Chase(time),
        "attack" => Attack(Animator.LocalTime(state, time)),
        "flinch" => Flinch(Math.Min(time, state.Length) / state.Length),
        "death" => Death(Math.Min(time, state.Length) / state.Length),
        _ => Idle(time),
    };

    Frame Idle(float t)
    {
        t += phase;
        var sway = MathF.Sin(t * 1.3f);
        return new Frame
        {
            TorsoPitch = 14 + 3 * MathF.Sin(t * 0.9f),
            TorsoRoll = 4 * sway,
            HeadPitch = 10,
            HeadRoll = 16 + 6 * MathF.Sin(t * 0.7f),
            ArmLPitch = -8 + 4 * sway,
            ArmLRoll = -6,
            ArmRPitch = -4 - 4 * sway,
            ArmRRoll = 8,
            LegLRoll = -2,
            LegRRoll = 3,
        };
    }

    // The right leg drags: a short, stiff step and a long one, the body lurching over the good leg.
    Frame Chase(float t)
    {
        var cycle = (t * gait + phase) / StepCycle * MathF.Tau;
        var s = MathF.Sin(cycle);
        var lurch = MathF.Abs(MathF.Sin(cycle));
        return new Frame
        {
            HipsBob = -0.05f * lurch,
            HipsYaw = 8 * s,
            TorsoPitch = 22 + 4 * lurch,
            TorsoRoll = 7 * s,
            TorsoYaw = -6 * s,
            HeadPitch = -6,
            HeadRoll = 12 - 6 * s,
            ArmLPitch = -78 + 8 * MathF.Sin(cycle + 0.8f),
            ArmLRoll = 6,
            ArmRPitch = -70 - 10 * MathF.Sin(cycle + 1.9f),
            ArmRRoll = -4,
            LegLPitch = -32 * s,
            LegRPitch = 18 * s,
            LegRRoll = 4,
        };
    }

    // Raise both arms, then bring them down on the player at the hit, then back to reaching.
    static Frame Attack(float t)
    {
        float arms, lean;
        if (t < 0.35f)
        {
            var k = Ease(t / 0.35f);
            arms = -80 - 80 * k;
            lean = 18 - 26 * k;
        }
        else if (t < 0.55f)
        {
            var k = Ease((t - 0.35f) / 0.2f);
            arms = -160 + 125 * k;
            lean = -8 + 46 * k;
        }
        else
        {
            var k = Ease((t - 0.55f) / 0.45f);
            arms = -35 - 45 * k;
            lean = 38 - 20 * k;
        }
        return new Frame
        {
            TorsoPitch = lean,
            HeadPitch = -10,
            HeadRoll = 8,
            ArmLPitch = arms,
            ArmLRoll = 10,
            ArmRPitch = arms + 6,
            ArmRRoll = -10,
            LegLPitch = -14,
            LegRPitch = 12,
        };
    }

    // Knocked back at once, then recovering over the rest of the flinch.
    static Frame Flinch(float k)
    {
        var hit = k < 0.2f ? Ease(k / 0.2f) : 1 - Ease((k - 0.2f) / 0.8f);
        return new Frame
        {
            BodyPitch = -6 * hit,
            TorsoPitch = 14 - 34 * hit,
            TorsoRoll = 9 * hit,
            HeadPitch = 10 - 40 * hit,
            HeadRoll = 16 - 20 * hit,
            ArmLPitch = -10 - 40 * hit,
            ArmLRoll = -10 - 40 * hit,
            ArmRPitch = -10 - 30 * hit,
            ArmRRoll = 10 + 45 * hit,
            LegLPitch = 10 * hit,
            LegRPitch = -16 * hit,
        };
    }

    // Knees give, the body topples backwards faster and faster, and lies with its limbs flung out.
    static Frame Death(float k)
    {
        var fall = k * k;
        var limp = Ease(MathF.Min(1, k * 1.4f));
        return new Frame
        {
            BodyPitch = -88 * fall,
            BodyRoll = 6 * fall,
            BodyRise = 0.14f * fall,
            HipsBob = -0.15f * limp * (1 - fall),
            TorsoPitch = 20 * limp * (1 - fall) - 6 * fall,
            TorsoRoll = 10 * limp,
            HeadPitch = -25 * fall,
            HeadRoll = 35 * limp,
            ArmLPitch = -30 * (1 - fall) - 150 * fall,
            ArmLRoll = -55 * fall,
            ArmRPitch = -20 * (1 - fall) - 100 * fall,
            ArmRRoll = 70 * fall,
            LegLPitch = -25 * limp * (1 - fall) - 10 * fall,
            LegRPitch = 20 * limp * (1 - fall) + 5 * fall,
            LegLRoll = -10 * fall,
            LegRRoll = 14 * fall,
        };
    }

    static float Ease(float k)
    {
        k = Math.Clamp(k, 0, 1);
        return k * k * (3 - 2 * k);
    }

    void Set(in Frame f)
    {
        rig.Body.LocalPosition = _bodyRest + new Vector3(0, f.BodyRise, 0);
        rig.Body.LocalRotation = Euler(f.BodyPitch, 0, f.BodyRoll);
        rig.Hips.LocalPosition = _hipsRest + new Vector3(0, f.HipsBob, 0);
        rig.Hips.LocalRotation = Euler(0, f.HipsYaw, 0);
        rig.Torso.LocalRotation = Euler(f.TorsoPitch, f.TorsoYaw, f.TorsoRoll);
        rig.Head.LocalRotation = Euler(f.HeadPitch, 0, f.HeadRoll);
        rig.ArmL.LocalRotation = Euler(f.ArmLPitch, 0, f.ArmLRoll);
        rig.ArmR.LocalRotation = Euler(f.ArmRPitch, 0, f.ArmRRoll);
        rig.LegL.LocalRotation = Euler(f.LegLPitch, 0, f.LegLRoll);
        rig.LegR.LocalRotation = Euler(f.LegRPitch, 0, f.LegRRoll);
    }

    static Quaternion Euler(float pitch, float yaw, float roll) => MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, roll));
}
