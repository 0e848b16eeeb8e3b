using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>Whether particles stay where they were born or move with their emitter.</summary>
public enum ParticleSpace { World = 0, Local = 1 }

/// <summary>How particles mix with what lies behind them.</summary>
public enum ParticleBlend { Alpha = 0, Additive = 1 }

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle; positions and velocities are in the emitter's <see cref="ParticleSpace"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;

    /// <summary>Share of its life lived, 0–1.</summary>
    public readonly float Life => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>Emits, moves and ages camera-facing particles on the CPU; drawing batches them per texture and blend.</summary>
/// <remarks>
/// Simulation runs in <see cref="OnFrame"/> on scaled time and draws its randomness from <see cref="GameRandom"/>, so a
/// fixed seed repeats it exactly. Every emitter shares one budget of live particles from the quality level.
/// </remarks>
public sealed class ParticleEmitter : Component
{
    internal static readonly LiveRegistry<ParticleEmitter> Registry = new();

    // Each engine has its own budget.
    private sealed class Budget
    {
        public int Used;
    }

    // Sized when the first particle is made or the size is set, whichever comes first: presets always set a size, and
    // an emitter built with each soldier should not also make (and throw away) a default-sized buffer.
    private Particle[] _particles = Array.Empty<Particle>();
    private int _capacity = 256;
    private int _count;
    private float _cycleTime;
    private float _rateCarry;
    private bool _playing;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at set times of each cycle.</summary>
    public ParticleBurst[] Bursts { get; set; } = Array.Empty<ParticleBurst>();

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts a new cycle when one ends; otherwise emission stops after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing whenever the component becomes live.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange Lifetime { get; set; } = new(1f, 2f);

    /// <summary>Speed at birth, along a direction inside the cone.</summary>
    public FloatRange StartSpeed { get; set; } = new(1f, 2f);

    /// <summary>Size at birth in world units (edge of the billboard).</summary>
    public FloatRange StartSize { get; set; } = new(0.2f, 0.3f);

    /// <summary>Half-angle in degrees of the cone around the object's forward axis particles leave along; 180 is every direction.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the sphere around the emitter particles are born in.</summary>
    public float EmitRadius { get; set; }

    /// <summary>
    /// World height no particle is born within its own size of (world space only): big billboards such as cloud
    /// banks would otherwise cut a hard straight edge where they pass into the ground. No floor by default.
    /// </summary>
    public float BirthFloor { get; set; } = float.NegativeInfinity;

    /// <summary>Multiplies the birth size over the particle's life.</summary>
    public FloatCurve SizeOverLife { get; set; } = FloatCurve.One;

    /// <summary>The colour over the particle's life, multiplied by <see cref="StartColor"/>.</summary>
    public ColorGradient ColorOverLife { get; set; } = ColorGradient.FadeOut(Color.White);

    /// <summary>Tints every particle.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplier of the world's gravity (9.81 down); negative values make particles rise.</summary>
    public float Gravity { get; set; }

    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleSpace Space { get; set; } = ParticleSpace.World;
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Null uses <see cref="ProceduralTextures.SoftParticle"/>.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Seconds of travel a particle is stretched along its velocity (sparks, debris); 0 keeps it square.</summary>
    public float VelocityStretch { get; set; }

    /// <summary>Most particles this emitter keeps alive (1–10000).</summary>
    public int MaxParticles
    {
        get => _capacity;
        set
        {
            int n = Math.Clamp(value, 1, 10000);
            if (n == _capacity && _particles.Length == n) return;
            _capacity = n;
            var kept = Math.Min(_count, n);
            var next = new Particle[n];
            Array.Copy(_particles, next, kept);
            Release(_count - kept);
            _particles = next;
            _count = kept;
        }
    }

    /// <summary>True while the emitter emits.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsRunning => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles (a view valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Particles alive across every emitter of the running engine.</summary>
    public static int TotalLiveParticles => EngineRuntime.Current.Local<Budget>().Used;

    /// <summary>Starts a new cycle from its beginning (bursts fire again).</summary>
    public void Play()
    {
        _playing = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        Release(_count);
        _count = 0;
    }

    /// <summary>Emits up to <paramref name="count"/> particles now (fewer when this emitter or the shared budget is full).</summary>
    public int Emit(int count)
    {
        int made = 0;
        if (_particles.Length != _capacity) _particles = new Particle[_capacity];
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            if (_count >= _particles.Length || !TakeBudget()) break;
            ref var p = ref _particles[_count++];
            var dir = ConeDirection();
            var offset = EmitRadius > 0f ? GameRandom.InsideUnitSphere * EmitRadius : Vector3.Zero;
            if (Space == ParticleSpace.World)
            {
                p.Position = origin + Vector3.Transform(offset, rotation);
                dir = Vector3.Transform(dir, rotation);
            }
            else
            {
                p.Position = offset;
            }
            p.Velocity = dir * StartSpeed.Sample();
            p.Lifetime = MathF.Max(0.001f, Lifetime.Sample());
            p.StartSize = MathF.Max(0f, StartSize.Sample());
            p.Age = 0f;
            if (Space == ParticleSpace.World && p.Position.Y - p.StartSize < BirthFloor)
            {
                _count--;
                Release(1);
                continue;
            }
            made++;
        }
        return made;
    }

    /// <summary>Moves the simulation on by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Advance(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f) return;
        var gravity = new Vector3(0f, -9.81f * Gravity, 0f);
        if (Space == ParticleSpace.Local && Gravity != 0f) gravity = Transform.InverseTransformDirection(gravity);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                Release(1);
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (_playing) EmitOverTime(dt);
    }

    /// <summary>A particle's colour now.</summary>
    public Color ColorOf(in Particle p)
    {
        var c = ColorOverLife.Evaluate(p.Life);
        var t = StartColor;
        return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
    }

    /// <summary>A particle's size now.</summary>
    public float SizeOf(in Particle p) => p.StartSize * SizeOverLife.Evaluate(p.Life);

    /// <summary>A particle's position in the world.</summary>
    public Vector3 WorldPosition(in Particle p) => Space == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>A particle's velocity in the world.</summary>
    public Vector3 WorldVelocity(in Particle p) => Space == ParticleSpace.World ? p.Velocity : Transform.TransformDirection(p.Velocity);

    protected internal override void OnEnabled()
    {
        Registry.Add(this, Runtime);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        Registry.Remove(this);
        _playing = false;
        Clear();
    }

    protected internal override void OnFrame() => Advance(Runtime.Time.FrameDelta);

    private void EmitOverTime(float dt)
    {
        float duration = MathF.Max(0.01f, Duration);
        float start = _cycleTime;
        float end = start + dt;
        float emitting = Looping ? dt : MathF.Max(0f, MathF.Min(end, duration) - start);
        _rateCarry += MathF.Max(0f, EmissionRate) * emitting;
        int due = (int)_rateCarry;
        _rateCarry -= due;
        if (due > 0) Emit(due);

        // Bursts fire once per cycle when the cycle's clock passes them; a long frame may cross cycle ends.
        for (int guard = 0; guard < 8; guard++)
        {
            float segmentEnd = MathF.Min(end, duration);
            FireBursts(start, segmentEnd, start == 0f);
            if (end < duration) { _cycleTime = end; return; }
            if (!Looping)
            {
                _playing = false;
                _cycleTime = duration;
                return;
            }
            end -= duration;
            start = 0f;
            if (end <= 0f) { _cycleTime = 0f; return; }
        }
        _cycleTime = 0f;
    }

    private void FireBursts(float from, float to, bool includeStart)
    {
        foreach (var b in Bursts)
            if ((b.Time > from || (includeStart && b.Time <= from)) && b.Time <= to && b.Count > 0) Emit(b.Count);
    }

    private Vector3 ConeDirection()
    {
        float angle = Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad;
        float cosMax = MathF.Cos(angle);
        float cos = 1f - GameRandom.Value * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = GameRandom.Value * MathF.Tau;
        return new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
    }

    private bool TakeBudget()
    {
        var budget = Runtime.Local<Budget>();
        if (budget.Used >= QualitySettings.ParticleBudget) return false;
        budget.Used++;
        return true;
    }

    private void Release(int n)
    {
        if (n <= 0) return;
        var budget = Runtime.Local<Budget>();
        budget.Used = Math.Max(0, budget.Used - n);
    }
}
