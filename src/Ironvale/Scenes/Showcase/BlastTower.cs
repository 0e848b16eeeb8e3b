using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Scenes.Showcase;

/// <summary>Stacks a tower of loose crates, blows it over at a fixed interval with a blast, its sound and an explosion force, then stacks it again.</summary>
public sealed class BlastTower : Component
{
    /// <summary>Crates along each side of a storey.</summary>
    public int Columns = 2;

    /// <summary>Storeys of the tower.</summary>
    public int Storeys = 4;

    /// <summary>Edge length of one crate in metres.</summary>
    public float CrateSize = 0.7f;

    /// <summary>Mass of one crate in kilograms.</summary>
    public float CrateMass = 12f;

    /// <summary>Seconds from one stacking to the next.</summary>
    public float Interval = 6f;

    /// <summary>Seconds after stacking that the charge goes off, so the crates have settled first.</summary>
    public float BlastDelay = 2.5f;

    /// <summary>Where the charge sits, relative to the middle of the tower's foot.</summary>
    public Vector3 ChargeOffset = new(-0.5f, 0.15f, -0.7f);

    /// <summary>Impulse in newton-seconds given to a crate at the charge, less with distance.</summary>
    public float BlastImpulse = 70f;

    /// <summary>Reach of the blast in metres.</summary>
    public float BlastRadius = 4.5f;

    /// <summary>Lifts the push's origin below the charge, so crates are thrown up as well as away.</summary>
    public float Upwards = 1.2f;

    private readonly List<RigidBody> _crates = new();
    private readonly List<Vector3> _stackedAt = new();
    private AudioSource? _audio;
    private AudioClip? _bang;
    private float _clock;
    private bool _blown;

    /// <summary>The tower's crates, bottom storey first.</summary>
    public IReadOnlyList<RigidBody> Crates => _crates;

    /// <summary>Where each crate stands in the stacked tower.</summary>
    public IReadOnlyList<Vector3> StackedPositions => _stackedAt;

    /// <summary>How many times the tower has been blown over.</summary>
    public int Blasts { get; private set; }

    /// <summary>World position of the charge.</summary>
    public Vector3 ChargePosition => Transform.Position + ChargeOffset;

    protected override void OnCreated()
    {
        var mesh = Primitives.Box(CrateSize);
        var material = new Material("Tower Crate", Color.White, ProceduralTextures.CrateWood);
        // A hair of air between crates lets each settle onto the one below instead of starting in contact with it.
        float pitch = CrateSize + 0.01f;
        float offset = (Columns - 1) * pitch * 0.5f;
        for (int storey = 0; storey < Storeys; storey++)
            for (int x = 0; x < Columns; x++)
                for (int z = 0; z < Columns; z++)
                {
                    var at = Transform.Position + new Vector3(x * pitch - offset, CrateSize * 0.5f + storey * pitch, z * pitch - offset);
                    var crate = new SceneObject("Tower Crate", Transform);
                    crate.Transform.Position = at;
                    crate.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
                    crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(CrateSize));
                    _crates.Add(crate.AddComponent<RigidBody>(b => b.Mass = CrateMass));
                    _stackedAt.Add(at);
                }
        _audio = SceneObject.AddComponent<AudioSource>(a => a.PlayOnEnable = false);
        _bang = GameSounds.Explosion;
        Stack();
    }

    protected override void OnFrame()
    {
        _clock += GameTime.DeltaTime;
        if (!_blown && _clock >= BlastDelay) Blow();
        if (_clock >= Interval) Stack();
    }

    /// <summary>Sets off the charge now.</summary>
    public void Blow()
    {
        _blown = true;
        Blasts++;
        var at = ChargePosition;
        for (int i = 0; i < _crates.Count; i++)
        {
            _crates[i].WakeUp();
            _crates[i].AddExplosionForce(BlastImpulse, at, BlastRadius, Upwards, ForceMode.Impulse);
        }
        ParticlePresets.Blast(at);
        _audio?.PlayOneShot(_bang);
    }

    /// <summary>Puts every crate back in the stacked tower, at rest.</summary>
    public void Stack()
    {
        _clock = 0f;
        _blown = false;
        for (int i = 0; i < _crates.Count; i++)
        {
            var body = _crates[i];
            body.Transform.SetPositionAndRotation(_stackedAt[i], Quaternion.Identity);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
        }
    }
}
