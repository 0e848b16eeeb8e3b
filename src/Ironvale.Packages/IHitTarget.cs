namespace Ironvale.Packages;

/// <summary>Something the player's weapons can hit and put down: it says whether it is down, so a hit can be told from a kill.</summary>
/// <remarks>
/// Every <see cref="IShotReceiver"/> is one. An enemy that takes its damage through the first-person package's
/// enemy-layer hook instead implements only this, on the very object its collider sits on.
/// </remarks>
public interface IHitTarget
{
    /// <summary>True once it can take no more hits; shooters skip it.</summary>
    bool IsDead { get; }
}
