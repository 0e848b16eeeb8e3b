using System.Numerics;

namespace Ironvale.Engine.Animation;

/// <summary>What a clip does when its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>Plays once, leaves its last frame in place and stops.</summary>
    Once = 0,
    /// <summary>Starts again from the beginning.</summary>
    Loop = 1,
    /// <summary>Plays forwards, then backwards, and so on.</summary>
    PingPong = 2,
    /// <summary>Holds its last frame and keeps counting as playing.</summary>
    ClampForever = 3,
}

/// <summary>A local placement of an object, as a clip samples it.</summary>
public readonly record struct TransformSample(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>A placement with unit scale.</summary>
    public TransformSample(Vector3 position, Quaternion rotation) : this(position, rotation, Vector3.One) { }
}

/// <summary>A named clip for the <see cref="LegacyAnimationPlayer"/>: a function of normalised time applied to the object's transform or to its rig.</summary>
public sealed class LegacyAnimationClip
{
    /// <summary>A clip that places the player's object: <paramref name="sample"/> maps normalised time 0–1 to a local placement.</summary>
    public LegacyAnimationClip(string name, float length, WrapMode wrap, Func<float, TransformSample> sample)
        : this(name, length, wrap) => Sample = sample;

    private LegacyAnimationClip(string name, float length, WrapMode wrap)
    {
        Name = name ?? string.Empty;
        Length = float.IsFinite(length) && length > 0.001f ? length : 1f;
        Wrap = wrap;
    }

    /// <summary>A clip that poses the player's humanoid rig with a pose of the <see cref="PoseLibrary"/> (its length unless one is given).</summary>
    public static LegacyAnimationClip FromPose(string name, string pose, WrapMode wrap = WrapMode.Loop, float length = -1f, PoseInput input = default)
    {
        var def = PoseLibrary.Get(pose);
        return new LegacyAnimationClip(name, length > 0f ? length : def.Length, wrap) { Pose = def, Input = input };
    }

    /// <summary>The name the player plays it by.</summary>
    public string Name { get; }

    /// <summary>Seconds from start to end at speed 1.</summary>
    public float Length { get; }

    /// <summary>What happens past the end.</summary>
    public WrapMode Wrap { get; }

    /// <summary>The placement function of a transform clip, or null.</summary>
    public Func<float, TransformSample>? Sample { get; }

    /// <summary>The pose of a rig clip, or null.</summary>
    public PoseDefinition? Pose { get; private init; }

    /// <summary>The input a rig clip's pose reads (speed, variant …).</summary>
    public PoseInput Input { get; init; }

    /// <summary>The clip's own normalised time (0–1) for a play time in seconds, after wrapping.</summary>
    public float WrapTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return 0f;
        float u = seconds / Length;
        switch (Wrap)
        {
            case WrapMode.Loop:
                return u - MathF.Floor(u);
            case WrapMode.PingPong:
                float k = u % 2f;
                return k <= 1f ? k : 2f - k;
            default:
                return MathF.Min(u, 1f);
        }
    }
}
