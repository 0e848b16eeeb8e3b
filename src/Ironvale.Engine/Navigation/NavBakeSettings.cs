using Ironvale.Engine.Core;

namespace Ironvale.Engine.Navigation;

/// <summary>How a navigation mesh is baked: the agent it is made for and the resolution of the walkable grid.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Agent radius in metres; the walkable surface keeps this far from walls and edges.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Agent height in metres; surfaces with less head room than this are not walkable.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Steepest walkable surface, in degrees from level.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Tallest ledge an agent steps up or down without a ramp, in metres.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Spacing of the walkable grid's height samples, in metres.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Extra room around the geometry's bounds, in metres.</summary>
    public float BoundsMargin { get; set; } = 1f;

    /// <summary>How far off the walkable surface a path's end points may lie and still be snapped onto it.</summary>
    public float QuerySnapDistance { get; set; } = 2f;

    /// <summary>Upper limit on grid columns; a larger level is baked with coarser cells (and says so in the log).</summary>
    public int MaxColumns { get; set; } = 4_000_000;

    /// <summary>A copy with every value brought into a usable range; bad values are reported once each.</summary>
    internal NavBakeSettings Sanitised()
    {
        var s = new NavBakeSettings
        {
            AgentRadius = Pick(AgentRadius, 0.4f, 0f, 50f, nameof(AgentRadius)),
            AgentHeight = Pick(AgentHeight, 1.8f, 0.05f, 50f, nameof(AgentHeight)),
            MaxSlope = Pick(MaxSlope, 45f, 0f, 85f, nameof(MaxSlope)),
            StepHeight = Pick(StepHeight, 0.4f, 0f, 10f, nameof(StepHeight)),
            CellSize = Pick(CellSize, 0.25f, 0.05f, 10f, nameof(CellSize)),
            BoundsMargin = Pick(BoundsMargin, 1f, 0f, 1000f, nameof(BoundsMargin)),
            QuerySnapDistance = Pick(QuerySnapDistance, 2f, 0f, 1000f, nameof(QuerySnapDistance)),
            MaxColumns = MaxColumns < 1024 ? 1024 : MaxColumns,
        };
        return s;
    }

    private static float Pick(float value, float fallback, float min, float max, string name)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Navigation bake: {name} is {value}; using {fallback}.");
            return fallback;
        }
        if (value < min || value > max)
        {
            float clamped = Math.Clamp(value, min, max);
            Log.Warning($"Navigation bake: {name} {value} is out of range; using {clamped}.");
            return clamped;
        }
        return value;
    }
}
