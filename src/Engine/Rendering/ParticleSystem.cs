using System.Buffers;
using System.Numerics;

namespace QX.Engine;

public enum SimulationSpace { Local, World }

/// <summary>What advances a particle system.</summary>
public enum ParticleTimeMode
{
    /// <summary>Every frame, by game time (slows and stops with the time scale).</summary>
    Scaled,
    /// <summary>Every frame, by real time (runs on while the game is slowed or paused).</summary>
    Unscaled,
    /// <summary>Never by the frame: only <see cref="ParticleSystem.Simulate"/> calls advance it.</summary>
    Manual,
}

/// <summary>A colour that runs over a particle's life from start to end.</summary>
public readonly record struct ColorOverLife(Color Start, Color End)
{
    public Color Evaluate(float t) => Color.Lerp(Start, End, t);
}

/// <summary>
/// Emits short-lived round particles: bursts and a rate over time, a random lifetime, speed and size in ranges,
/// size and colour over life, gravity, world or local simulation. Simulated headless; the renderer draws it.
/// Switching it off stops it and drops its particles; switching it on restarts it when it plays on enable.
/// Particles live in one array sized at the first emission, so stepping allocates nothing; a system that has played
/// out (or is switched off) gives its array back to a shared pool, so effects started again and again during play
/// take arrays that finished effects left instead of making new ones.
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

    private Particle[] _particles = [];
    private int _count;
    private float _emitAccumulator;
    private float _time;
    private bool _burstDue;
    private ulong _rng = 0x9E3779B97F4A7C15UL;

    /// <summary>Switching the object (or the component) on restarts the system; when false it waits for <see cref="Play"/>.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>
    /// What advances the system. An effect stepped by hand gives every system in it <see cref="ParticleTimeMode.Manual"/>
    /// (see <see cref="SetTimeMode"/>) and calls <see cref="Simulate"/> with its children.
    /// </summary>
    public ParticleTimeMode TimeMode { get; set; } = ParticleTimeMode.Scaled;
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

    protected internal override void OnEnable()
    {
        if (!PlayOnEnable) return;
        // the opening burst waits for the first step: a system added in code is configured after it switches on
        Clear();
        BeginCycle();
    }

    protected internal override void OnDisable()
    {
        IsPlaying = false;
        _burstDue = false;
        Clear();
        ReleaseStorage();
    }

    protected internal override void OnDestroy() => ReleaseStorage();

    /// <summary>Gives the particle array back to the pool once nothing lives in it and nothing more will be emitted.</summary>
    private void ReleaseStorage()
    {
        if (_count != 0 || _particles.Length == 0) return;
        ArrayPool<Particle>.Shared.Return(_particles);
        _particles = [];
    }

    protected internal override void Start() => EmitDueBurst();

    /// <summary>Starts playing from the start of a cycle; does nothing while already playing.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        BeginCycle();
        EmitDueBurst();
    }

    /// <summary>Drops the live particles and plays from the start, whether playing or not.</summary>
    public void Restart(bool withChildren = false)
    {
        Clear();
        BeginCycle();
        EmitDueBurst();
        if (withChildren) ForEachChildSystem(Transform, ChildStep.Restart, 0f);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _burstDue = false;
        if (!clear) return;
        Clear();
        ReleaseStorage();
    }

    public void Clear() => _count = 0;

    /// <summary>Sets how this system, and with <paramref name="withChildren"/> every system below it, is advanced.</summary>
    public void SetTimeMode(ParticleTimeMode mode, bool withChildren)
    {
        TimeMode = mode;
        if (withChildren) SetTimeModeBelow(Transform, mode);
    }

    private static void SetTimeModeBelow(Transform t, ParticleTimeMode mode)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var comps = children[i].SceneObject.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is ParticleSystem ps) ps.TimeMode = mode;
            SetTimeModeBelow(children[i], mode);
        }
    }

    private void BeginCycle()
    {
        IsPlaying = true;
        _time = 0f;
        _emitAccumulator = 0f;
        _burstDue = true;
    }

    private void EmitDueBurst()
    {
        if (!_burstDue) return;
        _burstDue = false;
        Emit(Burst);
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length) Grow();
            _particles[_count++] = NewParticle();
        }
    }

    /// <summary>First to the most the settings keep alive at once (overlapping bursts and a lifetime of the rate), then by doubling.</summary>
    private void Grow()
    {
        int cap = Math.Max(MaxParticles, 1);
        int want = _particles.Length * 2;
        if (_particles.Length == 0)
        {
            float life = MathF.Max(MinLifetime, MaxLifetime);
            float bursts = Loop && Duration > 0f ? MathF.Ceiling(life / Duration) + 1f : 1f;
            float most = Math.Max(Burst, 0) * bursts + MathF.Ceiling(MathF.Max(0f, RateOverTime) * life) + 2f;
            want = most < cap ? (int)most : cap;
        }
        var grown = ArrayPool<Particle>.Shared.Rent(Math.Clamp(want, Math.Min(8, cap), cap));
        if (_particles.Length > 0)
        {
            _particles.AsSpan(0, _count).CopyTo(grown);
            ArrayPool<Particle>.Shared.Return(_particles);
        }
        _particles = grown;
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

    protected internal override void Update()
    {
        switch (TimeMode)
        {
            case ParticleTimeMode.Scaled: Advance(Time.DeltaTime); break;
            case ParticleTimeMode.Unscaled: Advance(Time.UnscaledDeltaTime); break;
        }
    }

    /// <summary>
    /// Advances the system by <paramref name="seconds"/> (0 is allowed), whatever its <see cref="TimeMode"/>;
    /// with <paramref name="restart"/> it first drops its particles and plays from the start. With
    /// <paramref name="withChildren"/> the same is done to every enabled system on the active objects below it.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = false, bool restart = false)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a particle step must be a finite number of seconds, 0 or more");
        if (restart) Restart();
        Advance(seconds);
        if (withChildren) ForEachChildSystem(Transform, restart ? ChildStep.RestartAndAdvance : ChildStep.Advance, seconds);
    }

    private enum ChildStep { Advance, Restart, RestartAndAdvance }

    private static void ForEachChildSystem(Transform t, ChildStep step, float seconds)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not ParticleSystem { Enabled: true } ps) continue;
                if (step != ChildStep.Advance) ps.Restart();
                if (step != ChildStep.Restart) ps.Advance(seconds);
            }
            ForEachChildSystem(children[i], step, seconds);
        }
    }

    private void Advance(float dt)
    {
        EmitDueBurst();
        if (dt <= 0f) return;
        // a system that has played out and holds nothing has nothing to move (a pooled effect waiting for its next use)
        if (_count == 0 && !IsPlaying)
        {
            ReleaseStorage();
            return;
        }
        Vector3 gravity = new(0f, -9.81f * GravityModifier * dt, 0f);
        if (SimulationSpace == SimulationSpace.Local && _count > 0) gravity = Transform.InverseTransformDirection(gravity);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            // in place until the first particle that died: only those after it move down
            if (w != i) _particles[w] = p;
            w++;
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
        else if (!Loop && _time >= Duration && _count == 0)
        {
            IsPlaying = false;
            ReleaseStorage();
        }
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
