using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

/// <summary>One bullet tracer: a glowing segment that fades over its lifetime.</summary>
public struct Tracer
{
    public Vector3 From;
    public Vector3 To;
    public Color Color;
    public float Width;
    public float Lifetime;

    /// <summary>Game time (scaled seconds) it was fired.</summary>
    public double Born;
}

/// <summary>Short-lived line segments for bullet tracers, kept in a fixed pool so firing allocates nothing.</summary>
/// <remarks>When the pool is full the oldest tracer gives way. Ages run on scaled game time. Each engine has its own pool.</remarks>
public static class Tracers
{
    /// <summary>Most tracers alive at once.</summary>
    public const int Capacity = 256;

    private sealed class Pool
    {
        public readonly Tracer[] Items = new Tracer[Capacity];
        public int Next;
        public int Used;
    }

    private static Pool P => EngineRuntime.Current.Local<Pool>();

    /// <summary>Adds a tracer from <paramref name="from"/> to <paramref name="to"/>; bad numbers are ignored with a log line.</summary>
    public static void Add(Vector3 from, Vector3 to, Color color, float width = 0.03f, float lifetime = 0.08f)
    {
        if (!float.IsFinite(from.X + from.Y + from.Z + to.X + to.Y + to.Z))
        {
            Log.Warning("Ignored a tracer with a non-finite end point.");
            return;
        }
        var pool = P;
        ref var t = ref pool.Items[pool.Next];
        t.From = from;
        t.To = to;
        t.Color = color;
        t.Width = float.IsFinite(width) ? Math.Clamp(width, 0.001f, 2f) : 0.03f;
        t.Lifetime = float.IsFinite(lifetime) ? Math.Clamp(lifetime, 0.001f, 10f) : 0.08f;
        t.Born = Now;
        pool.Next = (pool.Next + 1) % Capacity;
        pool.Used = Math.Min(Capacity, pool.Used + 1);
    }

    /// <summary>Tracers still alive now.</summary>
    public static int ActiveCount
    {
        get
        {
            var pool = P;
            int n = 0;
            double now = Now;
            for (int i = 0; i < pool.Used; i++)
                if (Alive(in pool.Items[i], now)) n++;
            return n;
        }
    }

    /// <summary>Removes every tracer.</summary>
    public static void Clear()
    {
        var pool = P;
        pool.Used = 0;
        pool.Next = 0;
    }

    /// <summary>Calls <paramref name="visit"/> with each live tracer and how faded it is (1 new, 0 gone).</summary>
    internal static void ForEachAlive<TState>(ref TState state, TracerVisitor<TState> visit)
    {
        var pool = P;
        double now = Now;
        for (int i = 0; i < pool.Used; i++)
        {
            ref var t = ref pool.Items[i];
            if (!Alive(in t, now)) continue;
            float left = 1f - (float)((now - t.Born) / t.Lifetime);
            visit(ref state, in t, Math.Clamp(left, 0f, 1f));
        }
    }

    internal delegate void TracerVisitor<TState>(ref TState state, in Tracer tracer, float remaining);

    private static bool Alive(in Tracer t, double now) => now - t.Born < t.Lifetime;

    private static double Now => EngineRuntime.Current.Time.ScaledTotal;
}
