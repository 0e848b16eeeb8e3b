namespace Ironvale.Engine.Animation;

/// <summary>What a pose does when its time runs out: start again, or keep its last frame.</summary>
public enum PoseEnd { Loop = 0, Hold = 1 }

/// <summary>A named signal a pose raises once per play (once per cycle for a loop) when its normalised time reaches <see cref="At"/>.</summary>
public readonly record struct PoseSignal(string Name, float At);

/// <summary>The values a pose reads besides its own time; the animator fills them from its parameters.</summary>
public struct PoseInput
{
    /// <summary>Ground speed as a fraction: 0 standing, 0.5 walking, 1 running.</summary>
    public float Speed;

    /// <summary>Forward push of a falling or hanging body, 0–1 (leans the dive and the canopy hang).</summary>
    public float Vertical;

    /// <summary>Aim elevation in degrees, up positive.</summary>
    public float AimPitch;

    /// <summary>Which idle a standing body plays: 0 breathing, 1 looking around, 2 weapon check.</summary>
    public int Variant;

    /// <summary>Seconds since the pose started playing (for motions slower than the pose's cycle, such as breathing).</summary>
    public float Time;
}

/// <summary>Writes one frame of a pose into <paramref name="pose"/> (which arrives in the rest pose) at normalised time <paramref name="phase"/>.</summary>
public delegate void PoseFunction(HumanoidPose pose, float phase, in PoseInput input);

/// <summary>A procedural pose: its name, cycle length, what happens at its end, its frame function and its signals.</summary>
public sealed class PoseDefinition
{
    /// <summary>Describes a pose.</summary>
    public PoseDefinition(string name, float length, PoseEnd end, PoseFunction evaluate, params PoseSignal[] signals)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0.01f ? length : 1f;
        End = end;
        Evaluate = evaluate;
        var sorted = signals == null ? Array.Empty<PoseSignal>() : (PoseSignal[])signals.Clone();
        Array.Sort(sorted, static (a, b) => a.At.CompareTo(b.At));
        Signals = sorted;
    }

    /// <summary>The name rules and clips refer to.</summary>
    public string Name { get; }

    /// <summary>Seconds for one play (one cycle of a loop) at rate 1.</summary>
    public float Length { get; }

    /// <summary>Loop or hold the last frame.</summary>
    public PoseEnd End { get; }

    /// <summary>The frame function.</summary>
    public PoseFunction Evaluate { get; }

    /// <summary>Signals at fixed normalised times, in time order.</summary>
    public IReadOnlyList<PoseSignal> Signals { get; }

    /// <summary>How fast the pose's time runs for the given input (gaits quicken with speed); 1 when unset.</summary>
    public Func<PoseInput, float>? Rate { get; init; }

    /// <summary>True for poses that play once.</summary>
    public bool IsOneShot => End == PoseEnd.Hold;
}
