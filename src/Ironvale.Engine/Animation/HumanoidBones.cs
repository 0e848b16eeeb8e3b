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
}
