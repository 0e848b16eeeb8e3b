namespace Ironvale.Engine.Animation;

/// <summary>The names of the built-in poses of <see cref="PoseLibrary"/>.</summary>
public static class PoseNames
{
    /// <summary>Standing, walking and running blended by speed (the default when nothing else is asked for).</summary>
    public const string Locomotion = "Locomotion";
    public const string Idle = "Idle";
    public const string IdleLookAround = "IdleLookAround";
    public const string IdleWeaponCheck = "IdleWeaponCheck";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string InjuredRun = "InjuredRun";
    public const string Shoot = "Shoot";
    public const string Hit = "Hit";
    public const string Death = "Death";
    public const string ThrowGrenade = "ThrowGrenade";
    public const string Sit = "Sit";
    public const string Crouch = "Crouch";
    public const string FreeFall = "FreeFall";
    public const string Canopy = "Canopy";
    public const string CanopyLeft = "CanopyLeft";
    public const string CanopyRight = "CanopyRight";
    public const string Roll = "Roll";
}

/// <summary>The names of the signals the built-in poses raise; each matches the handler the game wires to it.</summary>
public static class AnimationSignals
{
    /// <summary>The grenade leaves the hand (throw, normalised time 0.45).</summary>
    public const string ThrowGernade = "ThrowGernade";

    /// <summary>The throw is over (throw, normalised time 0.95).</summary>
    public const string ThrowGernadeEnd = "ThrowGernadeEnd";

    /// <summary>The landing roll is over and the body is back on its feet (roll, normalised time 0.9).</summary>
    public const string Landed = "Landed";
}
