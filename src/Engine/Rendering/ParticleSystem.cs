using System.Numerics;

namespace QX.Engine;

public enum SimulationSpace { Local, World }

/// <summary>A colour that runs over a particle's life from start to end.</summary>
public readonly record struct ColorOverLife(Color Start, Color End)
{
    public Color Evaluate(float t) => Color.Lerp(Start, End, t);
}

/// <summary>
/// Emits short-lived round particles: bursts and a rate over time, a random lifetime, speed and size in ranges,
/// size and colour over life, gravity, world or local simulation. Simulated headless; the renderer draws it.
/// </summary>
public sealed class ParticleSystem : Component, IColored
{
    /// <summary>One live particle; positions are world or local by <see cref="SimulationSpace"/>.</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float StartSize;
        public Color StartColor;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitAccumulator;
    private float _time;
    private ulong _rng = 0x9E3779B97F4A7C15UL;

    public bool PlayOnAwake { get; set; } = true;
    public bool Loop { get; set; } = true;
    /// <summary>Seconds one cycle lasts; with no loop, emission by rate stops after it.</summary>
    public float Duration { get; set; } = 1f;
    public int MaxParticles { get; set; } = 500;
    public float RateOverTime { get; set; } = 10f;
    /// <summary>Particles emitted at once when the system starts playing.</summary>
    public int Burst { get; set; }
    public float MinLifetime { get; set; } = 1f;
    public float MaxLifetime { get; set; } = 1f;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 2f;
    public float MinSize { get; set; } = 0.2f;
    public float MaxSize { get; set; } = 0.2f;
    /// <summary>Multiplier of the start size at the end of life (linear from 1).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplied with the start colour over life; white to white by default.</summary>
    public ColorOverLife ColorOverLifetime { get; set; } = new(Color.White, Color.White);
    /// <summary>Multiplier of world gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Half-angle in degrees of the emission cone around the object's +Z; 180 emits in every direction.</summary>
    public float ConeAngle { get; set; } = 180f;
    /// <summary>Radius of the sphere particles start in.</summary>
    public float ShapeRadius { get; set; }
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;
    /// <summary>Additive blending (flashes, sparks) rather than alpha blending.</summary>
    public bool Additive { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying && (Loop || _time < Duration);
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public Color Color
    {
        get => StartColor;
        set => StartColor = value;
    }

    /// <summary>Seeds the system's own random stream, so effects repeat in tests.</summary>
    public void Seed(ulong seed) => _rng = seed | 1UL;

    protected internal override void Start()
    {
        if (PlayOnAwake && !IsPlaying) Play();
    }

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _time = 0f;
        _emitAccumulator = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(MaxParticles, 1)));
            _particles[_count++] = NewParticle();
        }
    }

    private Particle NewParticle()
    {
        Vector3 dir = RandomDirection();
        Vector3 start = ShapeRadius > 0f ? RandomDirection() * ShapeRadius * Next() : Vector3.Zero;
        if (SimulationSpace == SimulationSpace.World)
        {
            dir = Transform.TransformDirection(dir);
            start = Transform.Position + Transform.TransformDirection(start);
        }
        return new Particle
        {
            Position = start,
            Velocity = dir * Range(MinSpeed, MaxSpeed),
            Lifetime = MathF.Max(1e-3f, Range(MinLifetime, MaxLifetime)),
            StartSize = Range(MinSize, MaxSize),
            StartColor = StartColor,
        };
    }

    private Vector3 RandomDirection()
    {
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathX.Deg2Rad);
        float z = cosMax + (1f - cosMax) * Next();
        float phi = MathF.Tau * Next();
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private float Range(float a, float b) => a + (b - a) * Next();

    private float Next()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 7; _rng ^= _rng << 17;
        return (_rng >> 40) / (float)(1UL << 24);
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles and emission by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Vector3 gravity = new(0f, -9.81f * GravityModifier * dt, 0f);
        if (SimulationSpace == SimulationSpace.Local) gravity = Transform.InverseTransformDirection(gravity);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        _count = w;

        if (!IsPlaying) return;
        _time += dt;
        if (IsEmitting || (_time - dt) < Duration)
        {
            _emitAccumulator += RateOverTime * dt;
            int n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            Emit(n);
        }
        if (Loop && _time >= Duration && Duration > 0f)
        {
            _time -= Duration;
            Emit(Burst);
        }
        else if (!Loop && _time >= Duration && _count == 0) IsPlaying = false;
    }

    /// <summary>Size and colour of a particle now.</summary>
    public (float Size, Color Color) Evaluate(in Particle p)
    {
        float t = p.Age / p.Lifetime;
        return (p.StartSize * MathX.LerpUnclamped(1f, EndSizeFactor, t), p.StartColor * ColorOverLifetime.Evaluate(t));
    }

    /// <summary>A particle's world position.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulationSpace == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);
}
