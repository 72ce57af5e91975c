using System.Numerics;

namespace Duskholm.Platform;

/// <summary>Where new particles start.</summary>
public enum ParticleShape
{
    /// <summary>Along the object's forward axis, spread within <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,

    /// <summary>In every direction from inside a sphere.</summary>
    Sphere,
}

/// <summary>One simulated particle, in world space.</summary>
public struct Particle
{
    /// <summary>Where it is.</summary>
    public Vector3 Position;

    /// <summary>How fast it moves, units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>Edge length of its billboard.</summary>
    public float Size;
}

/// <summary>
/// A small CPU particle simulation stepped once per frame in game time; the backend draws the
/// particles as camera-facing billboards. Particles live in world space, so moving the emitter
/// leaves a wake.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] _particles = [];
    int _count;
    float _emitDebt;
    float _playedFor;
    bool _emitting;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate = 10f;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime = 1f;

    /// <summary>Initial speed along the emission direction.</summary>
    public float StartSpeed = 1f;

    /// <summary>Billboard size of a new particle.</summary>
    public float StartSize = 0.2f;

    /// <summary>Colour of a new particle.</summary>
    public Color StartColor = Color.White;

    /// <summary>Colour a particle fades to at the end of its life.</summary>
    public Color EndColor = new(1, 1, 1, 0);

    /// <summary>Multiplier of the world's gravity on particles (0 floats, 1 falls).</summary>
    public float GravityModifier;

    /// <summary>How particles start.</summary>
    public ParticleShape Shape = ParticleShape.Cone;

    /// <summary>Full cone angle in degrees for <see cref="ParticleShape.Cone"/>.</summary>
    public float ConeAngle = 25f;

    /// <summary>Radius of the emitting disc (cone) or ball (sphere).</summary>
    public float Radius = 0.1f;

    /// <summary>Most particles alive at once; emission pauses at the cap.</summary>
    public int MaxParticles = 200;

    /// <summary>Emits for ever while playing; otherwise for <see cref="Duration"/> seconds.</summary>
    public bool Looping = true;

    /// <summary>Seconds a non-looping system emits for.</summary>
    public float Duration = 1f;

    /// <summary>Starts playing when the object is enabled.</summary>
    public bool PlayOnLoad = true;

    /// <summary>Adds light instead of covering what is behind (fire, sparks).</summary>
    public bool Additive;

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    /// <summary>True while new particles are emitted.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the beginning of the duration.</summary>
    public void Play()
    {
        _emitting = true;
        _playedFor = 0;
        _emitDebt = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        _emitting = false;
        _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Burst(int count)
    {
        for (var i = 0; i < count && Emit(); i++) { }
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime);

    /// <summary>Advances the simulation by <paramref name="dt"/> game seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var pull = Physics.Gravity * GravityModifier * dt;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for additive or sorted-later drawing: swap the last one in.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!_emitting) return;
        _playedFor += dt;
        var emitTime = dt;
        if (!Looping && _playedFor >= Duration)
        {
            emitTime -= _playedFor - Duration;
            _emitting = false;
        }
        // Debt carries the fraction over, so low rates at high frame rates still emit on average.
        _emitDebt += Math.Max(0, EmissionRate) * Math.Max(0, emitTime);
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (!Emit())
            {
                _emitDebt = 0;
                break;
            }
        }
    }

    bool Emit()
    {
        if (MaxParticles <= 0) return false;
        if (_particles.Length != MaxParticles) Resize();
        if (_count >= _particles.Length) return false;
        var t = Transform;
        Vector3 local, dir;
        if (Shape == ParticleShape.Sphere)
        {
            dir = RandomUnit();
            local = dir * Radius * MathF.Cbrt(Rand.Value);
        }
        else
        {
            var half = Math.Clamp(ConeAngle, 0, 180) * 0.5f * MathUtil.Deg2Rad;
            var spin = Rand.Range(0f, MathF.Tau);
            // Uniform over the cap's solid angle, not bunched at the axis.
            var cosTilt = 1 - Rand.Value * (1 - MathF.Cos(half));
            var sinTilt = MathF.Sqrt(Math.Max(0, 1 - cosTilt * cosTilt));
            dir = new Vector3(MathF.Cos(spin) * sinTilt, MathF.Sin(spin) * sinTilt, cosTilt);
            var r = Radius * MathF.Sqrt(Rand.Value);
            local = new Vector3(MathF.Cos(spin) * r, MathF.Sin(spin) * r, 0);
        }
        _particles[_count++] = new Particle
        {
            Position = t.TransformPoint(local),
            Velocity = t.TransformDirection(dir) * StartSpeed,
            Age = 0,
            Lifetime = Math.Max(1e-3f, StartLifetime),
            Size = StartSize,
        };
        return true;
    }

    void Resize()
    {
        var next = new Particle[MaxParticles];
        _count = Math.Min(_count, next.Length);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    static Vector3 RandomUnit()
    {
        var z = Rand.Range(-1f, 1f);
        var a = Rand.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(Math.Max(0, 1 - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    /// <inheritdoc/>
    protected internal override void OnLoad()
    {
        if (MaxParticles > 0) _particles = new Particle[MaxParticles];
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        RenderRegistry.Add(this);
        if (PlayOnLoad) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => RenderRegistry.Remove(this);

    /// <inheritdoc/>
    protected internal override void OnFrame() => Simulate(Time.DeltaTime);
}
