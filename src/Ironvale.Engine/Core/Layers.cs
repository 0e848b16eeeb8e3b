namespace Ironvale.Engine.Core;

/// <summary>The layers the engine itself gives meaning to, and layer masks; a game names its own layers (0–31) on top.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Trigger volumes and helpers that rays should pass through.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>A ray-cast mask of every layer.</summary>
    public const int AllMask = ~0;

    /// <summary>The mask of one layer.</summary>
    public static int Mask(int layer) => 1 << layer;

    /// <summary>Every layer except the ones given.</summary>
    public static int AllExcept(params ReadOnlySpan<int> layers)
    {
        int mask = AllMask;
        foreach (int l in layers) mask &= ~(1 << l);
        return mask;
    }
}
