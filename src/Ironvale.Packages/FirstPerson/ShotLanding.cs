using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>What one of the player's shots, swings or blasts did to an enemy it reached.</summary>
/// <param name="Target">The object that was struck (the hit box, or the enemy's root for a blast).</param>
/// <param name="Damage">The damage it carried, scaled for the hit box.</param>
/// <param name="Head">True for a hit on a head hit box.</param>
/// <param name="Killed">True when this very hit put the enemy down.</param>
public readonly record struct ShotLanding(SceneObject Target, float Damage, bool Head, bool Killed);
