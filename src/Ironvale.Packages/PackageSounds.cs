using Ironvale.Engine.Audio;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Packages;

/// <summary>The sounds the packages play, by their names in the engine's sound library; a game registers clips under these names.</summary>
/// <remarks>A name nobody registered plays nothing, so a package works (silently) in a program that brings no sounds.</remarks>
public static class PackageSounds
{
    public const string Reload = "Reload";
    public const string EmptyClick = "EmptyClick";
    public const string Explosion = "Explosion";
    public const string Whoosh = "Whoosh";
    public const string Rifle = "Rifle";

    /// <summary>The clip registered under <paramref name="name"/>, or null.</summary>
    public static AudioClip? Clip(string name) => SoundLibrary.Find(name);

    /// <summary>Plays the clip of <paramref name="name"/> once on <paramref name="source"/>; nothing when either is missing.</summary>
    public static void Play(AudioSource? source, string name, float volume = 1f) => Play(source, Clip(name), volume);

    /// <summary>Plays <paramref name="clip"/> once on <paramref name="source"/>; nothing when either is missing.</summary>
    public static void Play(AudioSource? source, AudioClip? clip, float volume = 1f)
    {
        if (source != null && clip != null) source.PlayOneShot(clip, volume);
    }

    /// <summary>The firing sound of a weapon class.</summary>
    /// <remarks>Called on every shot, so it names the clip without formatting (and boxing) the enum.</remarks>
    public static AudioClip? Shot(WeaponSoundClass weapon) => Clip(weapon switch
    {
        WeaponSoundClass.Pistol => "Pistol",
        WeaponSoundClass.Shotgun => "Shotgun",
        WeaponSoundClass.Smg => "Smg",
        WeaponSoundClass.Rifle => "Rifle",
        WeaponSoundClass.Sniper => "Sniper",
        WeaponSoundClass.Knife => "Knife",
        _ => "Rifle",
    });
}
