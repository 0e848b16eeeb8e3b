using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;

/// <summary>The intros' clips, picked by field; it has no behaviour of its own.</summary>
public class CutsceneSoundHandler : Component
{
    public AudioClip? AeroplaneSound, BackGroundThriller, ChaseMusic, SuspenseMusic, MaleSound, FemaleSound, AirSound,
        BuckleUpFemale, StayAlertMale, Level2Container, Level2Cutplay, Level2LastCover, Level2together, Level2WalkieTalkie;
}
