using System.Numerics;

namespace Ironvale.Engine.Core;

/// <summary>The one random source of the game; tests fix its seed so runs repeat exactly.</summary>
/// <remarks>Each engine has its own sequence, so runs side by side never draw from each other's.</remarks>
public static class GameRandom
{
    private sealed class State
    {
        public Random Random = new();
    }

    private static Random Rng => EngineRuntime.Current.Local<State>().Random;

    /// <summary>Restarts the current engine's sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => EngineRuntime.Current.Local<State>().Random = new Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)Rng.NextDouble();

    /// <summary>A float in [min, max]; the bounds may be given in either order.</summary>
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    /// <summary>An int in [min, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Rng.Next(min, maxExclusive);

    /// <summary>A point inside the sphere of radius 1, uniformly spread.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point inside the circle of radius 1, uniformly spread.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point on the sphere of radius 1.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = InsideUnitSphere;
                var len = p.Length();
                if (len > 1e-4f) return p / len;
            }
        }
    }
}
