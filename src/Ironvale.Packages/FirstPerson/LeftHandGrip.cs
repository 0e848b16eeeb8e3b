using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>
/// Bends a figure's left arm after each animated pose so the left hand holds the weapon's fore-grip (the
/// <see cref="WeaponModels.ForeGripName"/> child of the armed <see cref="HeldWeapon"/>): a two-bone reach from the
/// shoulder that keeps the elbow on the side the pose bent it.
/// </summary>
/// <remarks>
/// It works on the rig's bones alone, so whatever draws the body follows. Poses that do not hold the weapon with both
/// hands (dying, throwing, the sky-dive, a roll), a weapon without a fore-grip, and a fore-grip the posed hand is far
/// from (the gun slung on the back, a body lying in a heap) are left as the animator made them.
/// </remarks>
public sealed class LeftHandGrip : Component
{
    /// <summary>Beyond this distance from the posed hand the fore-grip counts as out of the pose's reach.</summary>
    public const float MaxCorrection = 0.45f;

    // From the wrist to the middle of the palm, along the hand.
    private const float Palm = 0.05f;

    public HumanoidRig? rig;

    /// <summary>The weapon whose fore-grip the hand takes (set by <see cref="SoldierKit.Arm"/>).</summary>
    public HeldWeapon? weapon;

    private Animator? _animator;

    /// <summary>True when the last pose was corrected.</summary>
    public bool Holding { get; private set; }

    protected override void OnEnabled() => Bind();

    // The animator may be added after this component while the figure is being built.
    protected override void OnFirstFrame() => Bind();

    protected override void OnDisabled()
    {
        if (_animator != null) _animator.PoseApplied -= Solve;
        _animator = null;
        Holding = false;
    }

    private void Bind()
    {
        if (_animator != null) return;
        rig ??= GetComponent<HumanoidRig>();
        _animator = GetComponent<Animator>();
        if (_animator != null) _animator.PoseApplied += Solve;
    }

    /// <summary>Bends the left arm towards the fore-grip now (the animator does this after each pose).</summary>
    public void Solve()
    {
        Holding = false;
        if (rig == null || !rig.IsAlive || _animator == null) return;
        if (!HoldsWithBothHands(_animator.CurrentPose)) return;
        var grip = weapon != null && weapon.IsAlive ? weapon.foreGrip : null;
        if (grip == null || !weapon!.SceneObject.ActiveInHierarchy) return;
        var upper = rig.GetBone(HumanoidBones.LeftUpperArm);
        var lower = rig.GetBone(HumanoidBones.LeftLowerArm);
        var hand = rig.GetBone(HumanoidBones.LeftHand);
        if (upper == null || lower == null || hand == null) return;

        var target = grip.Position;
        var shoulder = upper.Position;
        var elbow = lower.Position;
        var wrist = hand.Position;
        if (!Finite(target) || Vector3.Distance(wrist, target) > MaxCorrection) return;
        float a = Vector3.Distance(shoulder, elbow), b = Vector3.Distance(elbow, wrist);
        var toTarget = target - shoulder;
        float reach = toTarget.Length();
        if (a < 1e-4f || b < 1e-4f || reach < 1e-4f) return;

        // The wrist stops a palm's length short, on the line from the shoulder.
        var dir = toTarget / reach;
        float d = Math.Clamp(reach - Palm, MathF.Abs(a - b) + 1e-3f, a + b - 1e-3f);
        var wristGoal = shoulder + dir * d;

        // The elbow stays in the plane the pose bent it in; a straight arm bends down.
        var bend = elbow - shoulder;
        bend -= dir * Vector3.Dot(bend, dir);
        if (bend.LengthSquared() < 1e-8f)
        {
            bend = -MathUtil.WorldUp - dir * Vector3.Dot(-MathUtil.WorldUp, dir);
            if (bend.LengthSquared() < 1e-8f) bend = Vector3.Cross(dir, Vector3.UnitX);
        }
        bend = Vector3.Normalize(bend);
        float cos = Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f);
        var elbowGoal = shoulder + a * (cos * dir + MathF.Sqrt(1f - cos * cos) * bend);

        upper.Rotation = FromTo(elbow - shoulder, elbowGoal - shoulder) * upper.Rotation;
        lower.Rotation = FromTo(hand.Position - lower.Position, wristGoal - lower.Position) * lower.Rotation;
        var palm = target - hand.Position;
        if (palm.LengthSquared() > 1e-8f) hand.Rotation = FromTo(hand.Up, palm) * hand.Rotation;
        Holding = true;
    }

    private static bool HoldsWithBothHands(string pose) => pose switch
    {
        PoseNames.Death or PoseNames.ThrowGrenade or PoseNames.FreeFall or PoseNames.Canopy or PoseNames.CanopyLeft
            or PoseNames.CanopyRight or PoseNames.Roll => false,
        _ => true,
    };

    // The shortest turn that takes direction from onto direction to.
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(from, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(from, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
