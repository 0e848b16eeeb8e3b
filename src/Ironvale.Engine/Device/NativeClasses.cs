using Ironvale.Engine.Core;

namespace Ironvale.Engine.Device;

/// <summary>Calls static operations of platform-side classes by name; desktop builds record the calls.</summary>
/// <remarks>The desktop has no platform classes, so a call does nothing beyond being recorded and logged at debug level.</remarks>
public static class NativeClasses
{
    private static readonly object Gate = new();
    private static readonly List<NativeCall> CallList = new();

    public static void CallStatic(string className, string method)
    {
        var call = new NativeCall(className ?? "", method ?? "");
        lock (Gate) CallList.Add(call);
        Log.Debug($"Native classes: {call.ClassName}.{call.Method}() asked for; the desktop has no such class.");
    }

    /// <summary>Every call asked for so far, oldest first.</summary>
    public static IReadOnlyList<NativeCall> Calls
    {
        get { lock (Gate) return CallList.ToArray(); }
    }

    /// <summary>Forgets the recorded calls (tests and fresh sessions).</summary>
    public static void Reset()
    {
        lock (Gate) CallList.Clear();
    }
}
