/*
 * Holds a fixed set of hint texts and hands out one at random per call, keeping no record of
 * earlier picks, so the same tip can come up twice running.
 */
using Ironvale.Engine.Core;

namespace Ironvale.Level;

/// <summary>Short hints for the loading screens.</summary>
public static class LoadingTips
{
    public static readonly string[] All =
    {
        "Tip: hold the right mouse button to aim down the sights; the sniper rifle zooms through its scope.",
        "Tip: R reloads. A half-empty magazine reloads faster than waiting for the click.",
        "Tip: soldiers who lose sight of you come looking. Change position after a firefight.",
        "Tip: G throws a grenade where you look. Enemies behind cover do not like them.",
        "Tip: push the stick all the way, or hold forward, to sprint between cover.",
        "Tip: head shots end fights quickly, and your squad will let you hear about it.",
        "Tip: Escape pauses the game at any moment.",
    };

    /// <summary>
    /// The range follows the array's length, so tips can be added or removed freely, but at least
    /// one must remain to index.
    /// </summary>
    public static string Pick() => All[GameRandom.Range(0, All.Length)];
}
