using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Audio;

/// <summary>The game's synthesised sounds, built once (lazily, or all at once by <see cref="BuildAll"/>) and shared through the engine's sound library.</summary>
/// <remarks>Names for <see cref="Get"/>: Pistol, Shotgun, Smg, Rifle, Sniper, Knife, Reload, EmptyClick, Explosion,
/// UiClick, Whoosh, BodyHit, DeathFall, LevelComplete, LevelFail, MenuMusic, GameplayMusic, RadioBlip0 … RadioBlip3,
/// and the intros' EngineDrone, Wind, ThrillerMusic, ChaseMusic, SuspenseMusic, RadioVoiceLow0 … 2, RadioVoiceHigh0 … 1, and the combat feedback's HitTick, HeadShotTick, KillTick and Heartbeat. Safe from any thread; every engine shares the clips.</remarks>
public static class GameSounds
{
    private static readonly Dictionary<string, Func<AudioClip>> Recipes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Pistol"] = () => SoundSynth.Shot(WeaponSoundClass.Pistol),
        ["Shotgun"] = () => SoundSynth.Shot(WeaponSoundClass.Shotgun),
        ["Smg"] = () => SoundSynth.Shot(WeaponSoundClass.Smg),
        ["Rifle"] = () => SoundSynth.Shot(WeaponSoundClass.Rifle),
        ["Sniper"] = () => SoundSynth.Shot(WeaponSoundClass.Sniper),
        ["Knife"] = () => SoundSynth.Shot(WeaponSoundClass.Knife),
        ["Reload"] = SoundSynth.Reload,
        ["EmptyClick"] = SoundSynth.EmptyClick,
        ["Explosion"] = SoundSynth.Explosion,
        ["UiClick"] = SoundSynth.UiClick,
        ["Whoosh"] = SoundSynth.Whoosh,
        ["BodyHit"] = SoundSynth.BodyHit,
        ["DeathFall"] = SoundSynth.DeathFall,
        ["LevelComplete"] = SoundSynth.LevelComplete,
        ["LevelFail"] = SoundSynth.LevelFail,
        ["MenuMusic"] = SoundSynth.MenuMusic,
        ["GameplayMusic"] = SoundSynth.GameplayMusic,
        ["RadioBlip0"] = () => SoundSynth.RadioBlip(0),
        ["RadioBlip1"] = () => SoundSynth.RadioBlip(1),
        ["RadioBlip2"] = () => SoundSynth.RadioBlip(2),
        ["RadioBlip3"] = () => SoundSynth.RadioBlip(3),
        ["EngineDrone"] = SoundSynth.EngineDrone,
        ["Wind"] = SoundSynth.Wind,
        ["ThrillerMusic"] = SoundSynth.ThrillerMusic,
        ["ChaseMusic"] = SoundSynth.ChaseMusic,
        ["SuspenseMusic"] = SoundSynth.SuspenseMusic,
        ["RadioVoiceLow0"] = () => SoundSynth.RadioVoice(0, high: false),
        ["RadioVoiceLow1"] = () => SoundSynth.RadioVoice(1, high: false),
        ["RadioVoiceLow2"] = () => SoundSynth.RadioVoice(2, high: false),
        ["RadioVoiceHigh0"] = () => SoundSynth.RadioVoice(0, high: true),
        ["RadioVoiceHigh1"] = () => SoundSynth.RadioVoice(1, high: true),
        ["HitTick"] = SoundSynth.HitTick,
        ["HeadShotTick"] = SoundSynth.HeadShotTick,
        ["KillTick"] = SoundSynth.KillTick,
        ["Heartbeat"] = SoundSynth.Heartbeat,
    };

    /// <summary>Every name the library knows.</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>Puts every recipe into the engine's sound library, where the packages find the sounds they play by name.</summary>
    public static void Register() => _ = Registration.Value;

    private static readonly Lazy<bool> Registration = new(() =>
    {
        foreach (var (name, recipe) in Recipes) SoundLibrary.Register(name, recipe);
        return true;
    });

    /// <summary>Builds every clip now, so no recipe runs in the middle of play.</summary>
    public static void BuildAll()
    {
        Register();
        foreach (var name in Recipes.Keys) Get(name);
    }

    /// <summary>
    /// Starts making every clip on worker threads, the long music loops first, and returns at once; a clip asked for
    /// before its turn is made (or waited for) then. The task ends when all are made.
    /// </summary>
    public static Task PrepareAll()
    {
        Register();
        var names = Recipes.Keys.OrderBy(n => n.EndsWith("Music", StringComparison.Ordinal) ? 0 : 1).ToArray();
        return SoundLibrary.Prepare(names);
    }

    /// <summary>The clip called <paramref name="name"/>; null with a log line for an unknown name.</summary>
    public static AudioClip? Get(string name)
    {
        if (name == null || !Recipes.ContainsKey(name))
        {
            Log.Warning($"No game sound called '{name}'.");
            return null;
        }
        Register();
        return SoundLibrary.Find(name);
    }

    private static AudioClip Must(string name) => Get(name)!;

    /// <summary>The firing sound of a weapon class.</summary>
    /// <remarks>Called on every shot, so it names the clip without formatting (and boxing) the enum.</remarks>
    public static AudioClip Shot(WeaponSoundClass weapon) => weapon switch
    {
        WeaponSoundClass.Pistol => Pistol,
        WeaponSoundClass.Shotgun => Shotgun,
        WeaponSoundClass.Smg => Smg,
        WeaponSoundClass.Rifle => Rifle,
        WeaponSoundClass.Sniper => Sniper,
        WeaponSoundClass.Knife => Knife,
        _ => Rifle,
    };

    public static AudioClip Pistol => Must("Pistol");
    public static AudioClip Shotgun => Must("Shotgun");
    public static AudioClip Smg => Must("Smg");
    public static AudioClip Rifle => Must("Rifle");
    public static AudioClip Sniper => Must("Sniper");
    public static AudioClip Knife => Must("Knife");
    public static AudioClip Reload => Must("Reload");
    public static AudioClip EmptyClick => Must("EmptyClick");
    public static AudioClip Explosion => Must("Explosion");
    public static AudioClip UiClick => Must("UiClick");
    public static AudioClip Whoosh => Must("Whoosh");
    public static AudioClip BodyHit => Must("BodyHit");
    public static AudioClip DeathFall => Must("DeathFall");
    public static AudioClip LevelComplete => Must("LevelComplete");
    public static AudioClip LevelFail => Must("LevelFail");
    public static AudioClip MenuMusic => Must("MenuMusic");
    public static AudioClip GameplayMusic => Must("GameplayMusic");

    /// <summary>One of the radio chatter variants (the index wraps).</summary>
    public static AudioClip RadioBlip(int variant) =>
        Must("RadioBlip" + (((variant % SoundSynth.RadioBlipVariants) + SoundSynth.RadioBlipVariants) % SoundSynth.RadioBlipVariants));
}
