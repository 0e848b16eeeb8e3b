namespace Ironvale.Engine.Core;

/// <summary>
/// Values that on-screen controls (sticks, buttons) feed into the named input axes and buttons; the input
/// system combines them with the devices' bindings under the same names.
/// </summary>
/// <remarks>Each engine has its own values.</remarks>
public static class VirtualControls
{
    private sealed class State
    {
        public readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
        public readonly Dictionary<string, bool> Buttons = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, float> Axes => EngineRuntime.Current.Local<State>().Axes;
    private static Dictionary<string, bool> Buttons => EngineRuntime.Current.Local<State>().Buttons;

    /// <summary>Sets an on-screen axis value (clamped to [-1, 1]); 0 releases it.</summary>
    public static void SetAxis(string name, float value)
    {
        if (string.IsNullOrEmpty(name)) return;
        Axes[name] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>Holds or releases an on-screen button.</summary>
    public static void SetButton(string name, bool held)
    {
        if (string.IsNullOrEmpty(name)) return;
        Buttons[name] = held;
    }

    /// <summary>The on-screen value of an axis, 0 when none feeds it.</summary>
    public static float GetAxis(string name) => Axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>True while an on-screen control holds the button.</summary>
    public static bool GetButton(string name) => Buttons.TryGetValue(name, out var v) && v;

    /// <summary>Releases everything (scene changes, tests).</summary>
    public static void Clear()
    {
        Axes.Clear();
        Buttons.Clear();
    }
}
