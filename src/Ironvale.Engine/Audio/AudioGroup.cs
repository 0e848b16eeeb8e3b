namespace Ironvale.Engine.Audio;

/// <summary>
/// The mixer group a source plays in. Each group has a volume (<see cref="AudioListener.SetGroupVolume"/>) that
/// scales every source in it, so one setting reaches every gun, enemy, blast and menu sound at once.
/// </summary>
public enum AudioGroup
{
    /// <summary>Sound effects of every kind: weapons, enemies, explosions, pickups, footsteps, whooshes, the interface.</summary>
    Effects,
    /// <summary>Background and cut-scene music.</summary>
    Music,
    /// <summary>No group volume applies: for sources whose own volume already carries the player's setting.</summary>
    None,
}
