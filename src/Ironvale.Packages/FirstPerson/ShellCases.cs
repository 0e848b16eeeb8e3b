using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>
/// Spent cases thrown from ejection ports: tiny brass tubes flung right and up, tumbling down under gravity and gone
/// after about a second. Every shooter shares one pool per scene, so firing allocates nothing and costs no physics.
/// </summary>
/// <remarks>
/// The pool is made on first use and goes with the scene, like <see cref="WeaponEffects"/>; when every case is in
/// flight the oldest is thrown again. Cases do not collide: they fall below the port for <see cref="Lifetime"/> and
/// shrink away over the last part of it.
/// </remarks>
public sealed class ShellCases : Component
{
    /// <summary>Cases in flight at most.</summary>
    public const int PoolSize = 16;

    /// <summary>Seconds a case is seen.</summary>
    public const float Lifetime = 1.1f;

    private const float ShrinkTime = 0.3f;
    private const float Gravity = 9.81f;

    private static readonly Lazy<Mesh> CaseMesh = new(() =>
    {
        var b = new GunMeshBuilder();
        b.Tube(0.0045f, 0.0038f, 0.022f, 6, Matrix4x4.Identity, Color.White);
        return b.Build("ShellCase")!;
    });
    private static readonly Lazy<Material> Brass = new(() => new Material("Brass", new Color(0.86f, 0.66f, 0.28f)) { Emission = new Color(0.12f, 0.08f, 0.02f) });

    private sealed class Pool
    {
        public ShellCases? Cases;
    }

    private struct Flight
    {
        public Vector3 Velocity;
        public Vector3 Spin;
        public float Age;
        public bool Live;
    }

    private readonly MeshRenderer?[] _renderers = new MeshRenderer?[PoolSize];
    private readonly Flight[] _flights = new Flight[PoolSize];
    private int _next;

    /// <summary>The pool of the running engine's scene, made when missing.</summary>
    public static ShellCases Instance
    {
        get
        {
            var pool = EngineRuntime.Current.Local<Pool>();
            if (pool.Cases is { IsAlive: true } alive && !alive.SceneObject.IsPendingDestroy) return alive;
            pool.Cases = new SceneObject("ShellCases") { Layer = Layers.IgnoreRaycast }.AddComponent<ShellCases>();
            return pool.Cases;
        }
    }

    /// <summary>Cases thrown so far; lets tests see that a shot threw one.</summary>
    public int Thrown { get; private set; }

    /// <summary>Cases in flight now.</summary>
    public int InFlight
    {
        get
        {
            int n = 0;
            foreach (var f in _flights) if (f.Live) n++;
            return n;
        }
    }

    /// <summary>Throws a case from the ejection port <paramref name="port"/> (to its right and up); nothing when null.</summary>
    public static void Eject(Transform? port)
    {
        if (port == null || !port.SceneObject.ActiveInHierarchy) return;
        Instance.Throw(port.Position, port.Rotation);
    }

    /// <summary>Throws a case from <paramref name="position"/>; <paramref name="rotation"/>'s +X is the weapon's right, +Z its barrel.</summary>
    public void Throw(Vector3 position, Quaternion rotation)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z)) return;
        int i = _next;
        _next = (_next + 1) % PoolSize;
        var r = _renderers[i];
        if (r == null || !r.IsAlive) return;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(MathUtil.WorldUp, rotation);
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        _flights[i] = new Flight
        {
            Velocity = right * GameRandom.Range(1.6f, 2.4f) + up * GameRandom.Range(1.2f, 1.9f) + back * GameRandom.Range(0.1f, 0.5f),
            Spin = new Vector3(GameRandom.Range(-900f, 900f), GameRandom.Range(-300f, 300f), GameRandom.Range(-900f, 900f)),
            Age = 0f,
            Live = true,
        };
        // Lying across the barrel, as it leaves the port.
        r.Transform.SetPositionAndRotation(position, rotation * MathUtil.AngleAxis(90f, MathUtil.WorldUp));
        r.Transform.LocalScale = Vector3.One;
        r.Visible = true;
        Thrown++;
    }

    protected override void OnCreated()
    {
        for (int i = 0; i < PoolSize; i++)
        {
            var obj = new SceneObject("Case", Transform) { Layer = Layers.IgnoreRaycast };
            _renderers[i] = obj.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = CaseMesh.Value;
                m.Material = Brass.Value;
                m.CastShadows = false;
                m.Visible = false;
            });
        }
    }

    protected override void OnDestroyed()
    {
        var pool = Runtime.Local<Pool>();
        if (pool.Cases == this) pool.Cases = null;
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.FrameDelta;
        if (!(dt > 0f)) return;
        for (int i = 0; i < PoolSize; i++)
        {
            ref var f = ref _flights[i];
            if (!f.Live) continue;
            var r = _renderers[i];
            if (r == null || !r.IsAlive) { f.Live = false; continue; }
            f.Age += dt;
            if (f.Age >= Lifetime)
            {
                f.Live = false;
                r.Visible = false;
                continue;
            }
            f.Velocity.Y -= Gravity * dt;
            f.Velocity *= MathF.Max(0f, 1f - 0.6f * dt);
            var t = r.Transform;
            t.Position += f.Velocity * dt;
            t.Rotation = MathUtil.Euler(f.Spin * dt) * t.Rotation;
            float left = Lifetime - f.Age;
            if (left < ShrinkTime) t.LocalScale = new Vector3(left / ShrinkTime);
        }
    }
}
