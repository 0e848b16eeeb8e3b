using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;

namespace Ironvale.Level;

/// <summary>The intros' clips, picked by field; it has no behaviour of its own.</summary>
public class CutsceneSoundHandler : Component
{
    public AudioClip? AeroplaneSound, BackGroundThriller, ChaseMusic, SuspenseMusic, MaleSound, FemaleSound, AirSound,
        BuckleUpFemale, StayAlertMale, Level2Container, Level2Cutplay, Level2LastCover, Level2together, Level2WalkieTalkie;

    /// <summary>True for the music beds among the clips; the voices, engines and wind are sound effects.</summary>
    public bool IsMusic(AudioClip? clip) => clip != null &&
        (ReferenceEquals(clip, BackGroundThriller) || ReferenceEquals(clip, ChaseMusic)
         || ReferenceEquals(clip, SuspenseMusic) || ReferenceEquals(clip, Level2Cutplay));

    /// <summary>The mixer group <paramref name="clip"/> plays in: the player's music volume for music, effects for the rest.</summary>
    public AudioGroup GroupOf(AudioClip? clip) => IsMusic(clip) ? AudioGroup.Music : AudioGroup.Effects;
}
