using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>Bullet impacts and tracers for every shooter, from a small pool of emitters so firing allocates nothing.</summary>
/// <remarks>
/// One pool per loaded scene, made on first use; it goes with the scene. Impacts are world-space bursts, so moving
/// an emitter to the next hit leaves the last burst's particles where they were.
/// </remarks>
public sealed class WeaponEffects : Component
{
    private const int PoolSize = 8;

    /// <summary>Tracer colour of the player's shots.</summary>
    public static readonly Color PlayerTracer = new(1f, 0.86f, 0.5f, 0.9f);

    /// <summary>Tracer colour of enemy shots.</summary>
    public static readonly Color EnemyTracer = new(1f, 0.55f, 0.3f, 0.85f);

    private sealed class Pool
    {
        public WeaponEffects? Effects;
    }

    private readonly ParticleEmitter[] _sparks = new ParticleEmitter[PoolSize];
    private readonly ParticleEmitter[] _blood = new ParticleEmitter[PoolSize];
    private int _nextSpark, _nextBlood;

    /// <summary>The pool of the running engine's scene, made when missing.</summary>
    public static WeaponEffects Instance
    {
        get
        {
            var pool = EngineRuntime.Current.Local<Pool>();
            if (pool.Effects is { IsAlive: true } alive && !alive.SceneObject.IsPendingDestroy) return alive;
            pool.Effects = new SceneObject("WeaponEffects") { Layer = Layers.IgnoreRaycast }.AddComponent<WeaponEffects>();
            return pool.Effects;
        }
    }

    /// <summary>Impacts shown so far (both kinds); lets tests see that a hit left a mark.</summary>
    public int ImpactCount { get; private set; }

    /// <summary>Impacts on flesh shown so far.</summary>
    public int FleshImpactCount { get; private set; }

    protected override void OnCreated()
    {
        for (int i = 0; i < PoolSize; i++)
        {
            _sparks[i] = MakeEmitter("Sparks", ParticlePresets.Sparks);
            _blood[i] = MakeEmitter("Blood", ParticlePresets.BloodPuff);
        }
    }

    protected override void OnDestroyed()
    {
        var pool = Runtime.Local<Pool>();
        if (pool.Effects == this) pool.Effects = null;
    }

    /// <summary>A burst where a shot hit: blood on flesh, sparks on anything hard; it leaves along <paramref name="normal"/>.</summary>
    public void Impact(Vector3 point, Vector3 normal, bool flesh)
    {
        if (!float.IsFinite(point.X + point.Y + point.Z)) return;
        var pool = flesh ? _blood : _sparks;
        ref int next = ref flesh ? ref _nextBlood : ref _nextSpark;
        var e = pool[next];
        next = (next + 1) % PoolSize;
        if (e == null || !e.IsAlive) return;
        var n = normal.LengthSquared() > 1e-8f ? normal : MathUtil.WorldUp;
        e.Transform.SetPositionAndRotation(point, MathUtil.LookRotation(n, MathF.Abs(n.Y) > 0.95f ? Vector3.UnitZ : MathUtil.WorldUp));
        e.Play();
        ImpactCount++;
        if (flesh) FleshImpactCount++;
    }

    /// <summary>A tracer line from a muzzle to where the shot ended.</summary>
    public static void Tracer(Vector3 from, Vector3 to, bool player) =>
        Tracers.Add(from, to, player ? PlayerTracer : EnemyTracer, player ? 0.02f : 0.03f, player ? 0.06f : 0.09f);

    private ParticleEmitter MakeEmitter(string name, Action<ParticleEmitter> preset)
    {
        var obj = new SceneObject(name, Transform) { Layer = Layers.IgnoreRaycast };
        return obj.AddComponent<ParticleEmitter>(e =>
        {
            preset(e);
            e.PlayOnEnable = false;
        });
    }
}
