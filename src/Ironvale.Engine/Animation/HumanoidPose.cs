using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Animation;

/// <summary>One frame of a humanoid pose: a turn per bone in the character's own axes and a shift of the hips.</summary>
/// <remarks>
/// A bone's turn is measured against its rest pose and expressed in the character's axes (+X right, +Y up,
/// +Z forward), applied at the bone's joint: a positive X turn tips an upward bone (spine, head) forward and swings a
/// hanging bone (arm, leg) backward. Because the turn is applied relative to the parent, children follow their parents.
/// Indices follow <see cref="HumanoidBones.All"/>.
/// </remarks>
public sealed class HumanoidPose
{
    internal const int Hips = 0, Spine = 1, Chest = 2, Neck = 3, Head = 4;
    internal const int LeftUpperArm = 5, LeftLowerArm = 6, LeftHand = 7, RightUpperArm = 8, RightLowerArm = 9, RightHand = 10, GunSocket = 11;
    internal const int LeftUpperLeg = 12, LeftLowerLeg = 13, LeftFoot = 14, RightUpperLeg = 15, RightLowerLeg = 16, RightFoot = 17;

    /// <summary>Turn of each bone against its rest pose, by index in <see cref="HumanoidBones.All"/>.</summary>
    public readonly Quaternion[] Rotations = new Quaternion[HumanoidBones.Count];

    /// <summary>Shift of the hips from their rest position, in the rig root's axes (metres).</summary>
    public Vector3 HipsOffset;

    /// <summary>Creates the rest pose.</summary>
    public HumanoidPose() => Reset();

    /// <summary>Back to the rest pose.</summary>
    public void Reset()
    {
        for (int i = 0; i < Rotations.Length; i++) Rotations[i] = Quaternion.Identity;
        HipsOffset = Vector3.Zero;
    }

    /// <summary>Sets a bone's turn from Euler degrees in the character's axes (roll Z, then pitch X, then yaw Y).</summary>
    public void Set(int bone, float pitch, float yaw = 0f, float roll = 0f)
    {
        if ((uint)bone < (uint)Rotations.Length) Rotations[bone] = MathUtil.Euler(pitch, yaw, roll);
    }

    /// <summary>Adds a turn on top of a bone's present turn (applied after it, in character axes).</summary>
    public void Add(int bone, float pitch, float yaw = 0f, float roll = 0f)
    {
        if ((uint)bone < (uint)Rotations.Length) Rotations[bone] = Quaternion.Normalize(MathUtil.Euler(pitch, yaw, roll) * Rotations[bone]);
    }

    /// <summary>Copies another pose into this one.</summary>
    public void CopyFrom(HumanoidPose other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Makes this pose the mix of <paramref name="a"/> and <paramref name="b"/>: 0 gives a, 1 gives b.</summary>
    public void Blend(HumanoidPose a, HumanoidPose b, float weight)
    {
        float w = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
        for (int i = 0; i < Rotations.Length; i++) Rotations[i] = Quaternion.Slerp(a.Rotations[i], b.Rotations[i], w);
        HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, w);
    }

    /// <summary>Moves this pose the fraction <paramref name="weight"/> of the way towards <paramref name="other"/>.</summary>
    public void BlendTowards(HumanoidPose other, float weight) => Blend(this, other, weight);
}
