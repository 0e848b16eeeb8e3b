namespace Ironvale.Engine.Tweening;

/// <summary>How a looping tween plays each play after the first.</summary>
public enum LoopType
{
    /// <summary>Every play starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Plays alternate forwards and backwards; a backward play is the forward curve run in reverse.</summary>
    Yoyo = 1,

    /// <summary>Every play continues from where the last ended, adding the start-to-end change again.</summary>
    Incremental = 2,
}

/// <summary>How a rotation tween gets from its start rotation to its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest path to the end rotation.</summary>
    Fast = 0,

    /// <summary>Euler angles interpolated literally from the current angles to the given ones, so 0 to 720 spins twice.</summary>
    FastBeyond360 = 1,

    /// <summary>The given Euler angles are a turn added to the start rotation about the world axes.</summary>
    WorldAxisAdd = 2,

    /// <summary>The given Euler angles are a turn added to the start rotation about the object's own axes.</summary>
    LocalAxisAdd = 3,
}

/// <summary>Which clock advances a tween.</summary>
public enum TimeBase
{
    /// <summary>Game time: follows the time scale and stops while the game is paused.</summary>
    Scaled = 0,

    /// <summary>Real time: ignores the time scale and keeps running while the game is paused (menus, pause screens).</summary>
    Unscaled = 1,
}
