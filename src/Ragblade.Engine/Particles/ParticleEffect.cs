using System.Numerics;
using Ragblade.Engine.Math;
using Ragblade.Engine.Scene;
using Ragblade.Engine.Timing;

namespace Ragblade.Engine.Particles;

/// <summary>
/// A particle effect: emits from its object's position (rate and bursts), particles fly with gravity and drag,
/// grow or shrink and change colour over their life, all in scaled time. Particles live in world space in a
/// fixed array; nothing is allocated while it plays. Drawn by the backend as small camera-facing pictures of
/// its <see cref="Shape"/>, all of an effect's particles in one batch. Its random numbers are its own.
/// </summary>
public sealed class ParticleEffect : Component
{
    public const int Capacity = 512;

    // ---- settings (content sets them) ----
    public float Duration = 1f;
    public bool Looping;
    public bool PlayOnEnable = true;
    public float EmissionRate;
    public List<ParticleBurst> Bursts = new();
    public float LifetimeMin = 0.5f, LifetimeMax = 1f;
    public float SpeedMin = 1f, SpeedMax = 3f;
    public float SizeMin = 0.1f, SizeMax = 0.2f;
    /// <summary>Size multiplier at the end of a particle's life (1 keeps it).</summary>
    public float EndSizeFactor = 1f;
    public Vector4 StartColor = new(1, 1, 1, 1);
    public Vector4 EndColor = new(1, 1, 1, 0);
    /// <summary>Multiplier of world gravity (9.81 down).</summary>
    public float GravityFactor = 1f;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;
    /// <summary>Emission cone around the object's forward axis, in degrees (180 emits in every direction).</summary>
    public float ConeAngle = 180f;
    /// <summary>Particles start inside a sphere of this radius.</summary>
    public float EmitRadius;
    public int MaxParticles = 200;
    /// <summary>Particles add light (sparks, fire) rather than cover what is behind.</summary>
    public bool Glow;
    public ParticleShape Shape = ParticleShape.Ball;
    /// <summary>For sparks: the streak shows this many seconds of the particle's flight.</summary>
    public float Stretch = 0.05f;
    /// <summary>For chunks and glints: turns per second (each particle picks its own way round).</summary>
    public float Spin = 1.5f;

    // ---- state ----
    private readonly Particle[] _particles = new Particle[Capacity];
    private int _count;
    private float _time;
    private float _emitCarry;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;
    private ParticleRandom _random;
    private uint _plays;

    public int ParticleCount => _count;
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds since the effect started playing; setting 0 restarts its bursts and emission.</summary>
    public float EffectTime
    {
        get => _time;
        set
        {
            _time = MathF.Max(0f, value);
            _emitCarry = 0f;
            _nextBurst = 0;
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time < _time) _nextBurst++;
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    public void Play()
    {
        if (!_playing)
        {
            EffectTime = _time >= Duration && !Looping ? 0f : _time;
            Vector3 at = Transform.Position;
            _random.Seed(unchecked(++_plays * 0x9E3779B9U ^ (uint)BitConverter.SingleToInt32Bits(at.X) * 0x85EBCA6BU
                ^ (uint)BitConverter.SingleToInt32Bits(at.Y) * 0xC2B2AE35U ^ (uint)BitConverter.SingleToInt32Bits(at.Z)));
        }
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting and clears every particle.</summary>
    public void Stop()
    {
        _playing = false;
        _emitting = false;
        _count = 0;
        EffectTime = 0f;
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void StopEmitting() => _emitting = false;

    public void Clear() => _count = 0;

    protected internal override void OnFrame() => Simulate(Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds of scaled time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Vector3 gravity = new(0f, -9.81f * GravityFactor, 0f);
        float dragFactor = MathF.Max(0f, 1f - Drag * dt);
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity * dt) * dragFactor;
            p.Position += p.Velocity * dt;
            if (write != i) _particles[write] = p;
            write++;
        }
        _count = write;

        if (!_playing) return;
        float previous = _time;
        _time += dt;
        if (_emitting)
        {
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _time)
            {
                if (Bursts[_nextBurst].Time >= previous || previous == 0f) Emit(Bursts[_nextBurst].Count);
                _nextBurst++;
            }
            if (EmissionRate > 0f)
            {
                _emitCarry += EmissionRate * dt;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                Emit(n);
            }
        }
        if (_time >= Duration)
        {
            if (Looping)
            {
                _time -= Duration;
                _nextBurst = 0;
            }
            else
            {
                _emitting = false;
                if (_count == 0) _playing = false;
            }
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        int limit = System.Math.Min(Capacity, MaxParticles);
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        float cone = System.Math.Clamp(ConeAngle, 0f, 180f) * Mathx.Deg2Rad;
        for (int i = 0; i < count && _count < limit; i++)
        {
            // A direction inside the cone around forward: pick the polar angle by area so the cone fills evenly.
            float cosTheta = 1f - _random.Value() * (1f - MathF.Cos(cone));
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            float phi = _random.Range(0f, MathF.Tau);
            var local = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
            Vector3 direction = Vector3.Transform(local, rotation);
            _particles[_count++] = new Particle
            {
                Position = origin + (EmitRadius > 0f ? _random.InsideUnitSphere() * EmitRadius : Vector3.Zero),
                Velocity = direction * _random.Range(SpeedMin, SpeedMax),
                Lifetime = MathF.Max(0.01f, _random.Range(LifetimeMin, LifetimeMax)),
                Size = _random.Range(SizeMin, SizeMax),
                Turn = _random.Range(-1f, 1f),
            };
        }
    }

    /// <summary>The drawn size and colour of a particle at its age.</summary>
    public (float Size, Vector4 Color) Look(in Particle p)
    {
        float t = Mathx.Clamp01(p.Age / p.Lifetime);
        return (p.Size * Mathx.LerpUnclamped(1f, EndSizeFactor, t), Vector4.Lerp(StartColor, EndColor, t));
    }

    /// <summary>A chunk's or glint's turn about the view axis at its age, in radians.</summary>
    public float Angle(in Particle p) => (p.Turn * MathF.PI) + p.Age * Spin * MathF.Tau * (p.Turn < 0f ? -1f : 1f);
}

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    /// <summary>The particle's own pick from -1 to 1: its starting turn, and which way it spins.</summary>
    public float Turn;
}

[Serializable]
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 10;
}
