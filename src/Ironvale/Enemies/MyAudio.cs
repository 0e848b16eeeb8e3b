using Ironvale.Engine.Audio;

namespace Ironvale.Enemies;

/// <summary>An enemy's audio source and the clips it plays.</summary>
public class MyAudio
{
    /// <summary>May be absent; the enemy is then silent.</summary>
    public AudioSource? myAudioSource;
    public AudioClip? ShootSound;
    public AudioClip? HitSound;
    public AudioClip? DeathSound;
}
