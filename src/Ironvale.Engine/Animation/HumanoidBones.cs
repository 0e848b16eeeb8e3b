namespace Ironvale.Engine.Animation;

/// <summary>The bone names of the game's humanoid rig; animation, ragdolls and equipment find bones by these names.</summary>
/// <remarks>
/// A rig is a hierarchy of scene objects named like this under one root: Hips → Spine → Chest → Neck → Head,
/// Chest → shoulders → upper arm → lower arm → hand (the right hand carries GunSocket), Hips → upper leg →
/// lower leg → foot. Each bone's local +Y points from the joint towards its child, in the rest pose.
/// </remarks>
public static class HumanoidBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftLowerArm = "LeftLowerArm";
    public const string LeftHand = "LeftHand";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightLowerArm = "RightLowerArm";
    public const string RightHand = "RightHand";
    public const string LeftUpperLeg = "LeftUpperLeg";
    public const string LeftLowerLeg = "LeftLowerLeg";
    public const string LeftFoot = "LeftFoot";
    public const string RightUpperLeg = "RightUpperLeg";
    public const string RightLowerLeg = "RightLowerLeg";
    public const string RightFoot = "RightFoot";
    public const string GunSocket = "GunSocket";

    /// <summary>Every bone, parents before children.</summary>
    public static readonly string[] All =
    {
        Hips, Spine, Chest, Neck, Head,
        LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand, GunSocket,
        LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
    };

    /// <summary>Number of bones in <see cref="All"/>.</summary>
    public static int Count => All.Length;

    /// <summary>The position of a bone name in <see cref="All"/>, or -1 for a name that is not a bone.</summary>
    public static int IndexOf(string? name)
    {
        if (name == null) return -1;
        for (int i = 0; i < All.Length; i++)
            if (All[i] == name) return i;
        return -1;
    }

    /// <summary>The parent bone of each bone in <see cref="All"/> by index (-1 for the hips).</summary>
    public static readonly int[] ParentIndex = { -1, 0, 1, 2, 3, 2, 5, 6, 2, 8, 9, 10, 0, 12, 13, 0, 15, 16 };
}
