using System.Numerics;

namespace Ironvale.Engine.Core;

/// <summary>One pointer (the mouse, or one finger) as sampled at the start of the frame.</summary>
/// <param name="Id">0 for the mouse, 1 and up for touches.</param>
/// <param name="Position">Window pixels, origin at the top-left corner.</param>
/// <param name="Held">The button is down (or the finger touches).</param>
/// <param name="Pressed">It went down this frame.</param>
/// <param name="Released">It came up this frame (the sample keeps the last position).</param>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Held, bool Pressed, bool Released);

/// <summary>The pointers of this frame, filled by the input back end; the UI reads them for its pointer events.</summary>
/// <remarks>Each engine has its own pointers.</remarks>
public static class Pointers
{
    private sealed class State
    {
        public PointerSample[] Samples = Array.Empty<PointerSample>();
    }

    private static State S => EngineRuntime.Current.Local<State>();

    /// <summary>Every pointer that is over the window or was released this frame.</summary>
    public static IReadOnlyList<PointerSample> Current => S.Samples;

    /// <summary>Replaces this frame's pointers (input back ends and tests).</summary>
    public static void Set(IReadOnlyList<PointerSample> pointers)
    {
        var s = S;
        if (s.Samples.Length != pointers.Count) s.Samples = new PointerSample[pointers.Count];
        for (int i = 0; i < pointers.Count; i++) s.Samples[i] = pointers[i];
    }

    /// <summary>No pointers (headless start, tests).</summary>
    public static void Clear() => S.Samples = Array.Empty<PointerSample>();
}
