namespace Ironvale.Engine.Core;

/// <summary>Something that can be destroyed while others still hold a reference to it.</summary>
public interface ILiveObject
{
    /// <summary>False once the object has been destroyed (with its scene or on request).</summary>
    bool IsAlive { get; }
}

/// <summary>Presence tests for references that may point at destroyed objects.</summary>
public static class LiveObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists(this ILiveObject? obj) => obj is not null && obj.IsAlive;
}
