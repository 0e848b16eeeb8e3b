using Ironvale.Engine.Core;

namespace Ironvale.Engine.Device;

/// <summary>Calls static operations of platform-side classes by name; desktop builds record the calls.</summary>
/// <remarks>
/// The desktop has no platform classes, so a call does nothing beyond being recorded (for the current engine) and
/// logged at debug level.
/// </remarks>
public static class NativeClasses
{
    private sealed class State
    {
        public readonly List<NativeCall> Calls = new();
    }

    private static List<NativeCall> CallList => EngineRuntime.Current.Local<State>().Calls;

    public static void CallStatic(string className, string method)
    {
        var call = new NativeCall(className ?? "", method ?? "");
        var calls = CallList;
        lock (calls) calls.Add(call);
        Log.Debug($"Native classes: {call.ClassName}.{call.Method}() asked for; the desktop has no such class.");
    }

    /// <summary>Every call asked for so far, oldest first.</summary>
    public static IReadOnlyList<NativeCall> Calls
    {
        get { var calls = CallList; lock (calls) return calls.ToArray(); }
    }

    /// <summary>Forgets the recorded calls (tests and fresh sessions).</summary>
    public static void Reset()
    {
        var calls = CallList;
        lock (calls) calls.Clear();
    }
}
