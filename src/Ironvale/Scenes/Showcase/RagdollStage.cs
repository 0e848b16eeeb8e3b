using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Scenes.Showcase;

/// <summary>Stands a fresh soldier on its spot at a fixed interval and, a moment later, knocks him down as a ragdoll; the last ragdoll is cleared away first.</summary>
public sealed class RagdollStage : Component
{
    /// <summary>Seconds from one soldier to the next.</summary>
    public float Interval = 6f;

    /// <summary>Seconds the soldier stands before he falls.</summary>
    public float StandSeconds = 1f;

    /// <summary>The shot that fells him, in newton-seconds, in the soldier's own axes (−Z pushes him backwards).</summary>
    public Vector3 ShotImpulse = new(8f, 4f, -45f);

    /// <summary>Which uniform the soldiers wear.</summary>
    public int Uniform = 1;

    private HumanoidRig? _soldier;
    private Ragdoll? _ragdoll;
    private float _clock;
    private bool _fallen;

    /// <summary>The standing soldier, or the hidden one the ragdoll was made from.</summary>
    public HumanoidRig? Soldier => _soldier;

    /// <summary>The ragdoll of the present soldier once he has fallen, else null.</summary>
    public Ragdoll? Ragdoll => _ragdoll;

    /// <summary>How many soldiers have fallen so far.</summary>
    public int Falls { get; private set; }

    protected override void OnFirstFrame() => StandUp();

    protected override void OnFrame()
    {
        _clock += GameTime.DeltaTime;
        if (!_fallen && _soldier != null && _clock >= StandSeconds) Fall();
        if (_clock >= Interval) StandUp();
    }

    private void StandUp()
    {
        _clock = 0f;
        _fallen = false;
        if (_ragdoll != null) SceneObject.Destroy(_ragdoll.SceneObject);
        if (_soldier != null) SceneObject.Destroy(_soldier.SceneObject);
        _ragdoll = null;
        _soldier = HumanoidRig.Create("Stage Soldier", Transform, Uniform);
        var animator = _soldier.SceneObject.AddComponent<Animator>();
        animator.SetBool("IsIdel", true);
        SoldierKit.Arm(_soldier, WeaponCatalog.AK47);
    }

    private void Fall()
    {
        _fallen = true;
        var rig = _soldier!;
        var chest = rig.GetBone(HumanoidBones.Chest);
        var aim = chest != null ? chest.Position + new Vector3(0f, 0.15f, 0f) : rig.Transform.Position + new Vector3(0f, 1.3f, 0f);
        var impulse = Vector3.Transform(ShotImpulse, rig.Transform.Rotation);
        _ragdoll = Ragdoll.CreateFrom(rig, impulse, aim, parent: Transform);
        if (_ragdoll != null) Falls++;
    }
}
