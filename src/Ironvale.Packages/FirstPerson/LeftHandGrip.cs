using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>
/// Bends a figure's arms after each animated pose so both hands hold the weapon: a right arm held straight out is
/// bent to bring the gun in to the shoulder (aimed as the pose aims it), then the left hand reaches the fore-grip
/// (the <see cref="WeaponModels.ForeGripName"/> child of the armed <see cref="HeldWeapon"/>), each a two-bone reach
/// that keeps the elbow on the side the pose bent it.
/// </summary>
/// <remarks>
/// It works on the rig's bones alone, so whatever draws the body follows. Poses that do not hold the weapon with both
/// hands (dying, throwing, the sky-dive, a roll), a weapon without a fore-grip, and a fore-grip out of the arm's
/// reach or behind the chest (the gun slung on the back) are left as the animator made them.
/// </remarks>
public sealed class LeftHandGrip : Component
{
    /// <summary>A fore-grip farther than this share of the arm's length (palm included) from the shoulder is out of reach.</summary>
    public const float MaxReach = 1.15f;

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

    /// <summary>Brings the weapon in and the left hand onto its fore-grip now (the animator does this after each pose).</summary>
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
        var chest = rig.GetBone(HumanoidBones.Chest);

        // A gun held out at the end of a straight right arm is pulled in to the shoulder, pointing ahead of the body
        // as the pose points it up or down, as far in as the left hand needs to reach its fore-grip (no farther than
        // the butt meeting the shoulder; a pistol stays at arm's length).
        var socket = rig.GunSocket;
        var rightUpper = rig.GetBone(HumanoidBones.RightUpperArm);
        var rightLower = rig.GetBone(HumanoidBones.RightLowerArm);
        var rightHand = rig.GetBone(HumanoidBones.RightHand);
        if (socket != null && rightUpper != null && rightLower != null && rightHand != null && socket.Parent == rightHand)
        {
            var body = rig.Transform;
            var aim = socket.Forward;
            var ahead = aim - body.Right * Vector3.Dot(aim, body.Right);
            bool inFront = chest == null || Vector3.Dot(socket.Position - chest.Position, body.Forward) > 0.05f;
            var shoulderR = rightUpper.Position;
            if (inFront && ahead.LengthSquared() > 0.25f && Vector3.Distance(socket.Position, shoulderR) > weapon.holdDistance * 0.8f)
            {
                ahead = Vector3.Normalize(ahead);
                var turn = FromTo(aim, ahead);
                var rotation = Quaternion.Normalize(turn * socket.Rotation);
                var foreGripOffset = Vector3.Transform(socket.InverseTransformPoint(grip.Position), rotation);
                var seat = shoulderR - body.Right * 0.15f - MathUtil.WorldUp * 0.05f;
                float arm = Vector3.Distance(upper.Position, lower.Position) + Vector3.Distance(lower.Position, hand.Position) + Palm;
                float t = ReachAlong(seat + foreGripOffset - upper.Position, ahead, arm * 0.98f, weapon.holdDistance);
                var handRotation = Quaternion.Normalize(rotation * Quaternion.Inverse(socket.LocalRotation));
                Reach(rightUpper, rightLower, rightHand, seat + ahead * t - Vector3.Transform(socket.LocalPosition, handRotation));
                rightHand.Rotation = handRotation;
            }
        }

        var target = grip.Position;
        var shoulder = upper.Position;
        if (!Finite(target)) return;
        float a = Vector3.Distance(shoulder, lower.Position), b = Vector3.Distance(lower.Position, hand.Position);
        float reach = Vector3.Distance(shoulder, target);
        if (a < 1e-4f || b < 1e-4f || reach < 1e-4f || reach > (a + b + Palm) * MaxReach) return;
        if (chest != null && Vector3.Dot(target - chest.Position, rig.Transform.Forward) < 0.05f) return;

        // The wrist stops a palm's length short, on the line from the shoulder; the palm then turns onto the grip.
        Reach(upper, lower, hand, shoulder + (target - shoulder) * ((reach - Palm) / reach));
        var palm = target - hand.Position;
        if (palm.LengthSquared() > 1e-8f) hand.Rotation = FromTo(hand.Up, palm) * hand.Rotation;
        Holding = true;
    }

    // How far along dir from a point offset by c the reach of radius r allows, at most max (and at least a tenth of a
    // metre): the largest t with |c + dir t| <= r.
    private static float ReachAlong(Vector3 c, Vector3 dir, float r, float max)
    {
        float b = Vector3.Dot(c, dir);
        float disc = b * b - (c.LengthSquared() - r * r);
        if (disc < 0f) return max;
        return Math.Clamp(-b + MathF.Sqrt(disc), 0.1f, max);
    }

    // Turns a two-bone limb so its end joint comes as near to goal as the limb's lengths allow, keeping the elbow
    // in the plane the pose bent it in (a straight limb bends down).
    private static void Reach(Transform upper, Transform lower, Transform end, Vector3 goal)
    {
        var root = upper.Position;
        var elbow = lower.Position;
        float a = Vector3.Distance(root, elbow), b = Vector3.Distance(elbow, end.Position);
        var to = goal - root;
        float length = to.Length();
        if (a < 1e-4f || b < 1e-4f || length < 1e-4f) return;
        var dir = to / length;
        float d = Math.Clamp(length, MathF.Abs(a - b) + 1e-3f, a + b - 1e-3f);
        var bend = elbow - root;
        bend -= dir * Vector3.Dot(bend, dir);
        if (bend.LengthSquared() < 1e-8f)
        {
            bend = -MathUtil.WorldUp - dir * Vector3.Dot(-MathUtil.WorldUp, dir);
            if (bend.LengthSquared() < 1e-8f) bend = Vector3.Cross(dir, Vector3.UnitX);
        }
        bend = Vector3.Normalize(bend);
        float cos = Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f);
        var elbowGoal = root + a * (cos * dir + MathF.Sqrt(1f - cos * cos) * bend);
        upper.Rotation = FromTo(elbow - root, elbowGoal - root) * upper.Rotation;
        lower.Rotation = FromTo(end.Position - lower.Position, root + dir * d - lower.Position) * lower.Rotation;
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
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(from, MathUtil.WorldUp);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
