using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;

namespace Ironvale.Audio;

/// <summary>The child-per-channel layout both sound managers share.</summary>
public static class SoundChannels
{
    /// <summary>The audio source on child <paramref name="index"/> of the manager's object, or null.</summary>
    public static AudioSource? Get(Component manager, int index)
    {
        var children = manager.Transform.ChildCount;
        if (index < 0 || index >= children) return null;
        return manager.Transform.GetChild(index).SceneObject.GetComponent<AudioSource>();
    }

    public static void SetVolume(Component manager, int index, float volume)
    {
        var source = Get(manager, index);
        if (source != null) source.Volume = volume;
    }

    /// <summary>Replaces the channel's clip and starts it, cutting off whatever it was playing.</summary>
    public static void Play(Component manager, int index, AudioClip? clip)
    {
        var source = Get(manager, index);
        if (source == null) return;
        source.Stop();
        source.Clip = clip;
        source.Play();
    }

    /// <summary>
    /// Builds a manager's six channel children; channel 0 loops. The music, click, jingle and effect channels
    /// (0, 2, 3, 4) carry the player's volume on their own sources, so no group volume scales them a second time;
    /// the others play in the effects group.
    /// </summary>
    public static void Build(SceneObject manager, int count = 6)
    {
        for (int i = 0; i < count; i++)
        {
            var child = new SceneObject($"Channel {i}", manager.Transform);
            child.AddComponent<AudioSource>(s =>
            {
                s.PlayOnEnable = false;
                s.Loop = i == 0;
                s.SpatialBlend = 0f;
                s.Group = i is 0 or 2 or 3 or 4 ? AudioGroup.None : AudioGroup.Effects;
            });
        }
    }
}
