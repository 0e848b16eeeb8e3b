using System.Diagnostics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Device;

/// <summary>Opens a web address in the desktop's browser; only http and https addresses are opened.</summary>
/// <remarks>
/// The address goes to the desktop's opener (xdg-open, open, explorer) as one argument of an argument list, never
/// through a shell, so nothing in it can be read as a command. Runs without a window (headless, tests) and runs
/// with <see cref="RecordOnly"/> set only record the address in <see cref="Opened"/>. The record and the switch belong
/// to the current engine.
/// </remarks>
public static class UrlOpener
{
    private sealed class State
    {
        public readonly List<string> Opened = new();
        public bool RecordOnly;
    }

    private static State S => EngineRuntime.Current.Local<State>();

    /// <summary>Record addresses instead of opening them, even with a window.</summary>
    public static bool RecordOnly
    {
        get { var s = S; lock (s) return s.RecordOnly; }
        set { var s = S; lock (s) s.RecordOnly = value; }
    }

    /// <summary>The addresses recorded so far, oldest first.</summary>
    public static IReadOnlyList<string> Opened
    {
        get { var s = S; lock (s) return s.Opened.ToArray(); }
    }

    /// <summary>True when the address was handed to the browser (or recorded, in headless runs).</summary>
    public static bool Open(string url)
    {
        if (!TryValidate(url, out var uri, out var reason))
        {
            Log.Warning($"URL opener: refused '{WebAddress.ForLog(url)}': {reason}.");
            return false;
        }
        string address = uri.AbsoluteUri;
        if (RecordOnly || EngineRuntime.CurrentIfAny?.Renderer == null)
        {
            var s = S;
            lock (s) s.Opened.Add(address);
            Log.Info($"URL opener: recorded {address} (no browser in this run).");
            return true;
        }
        return Launch(address);
    }

    /// <summary>True for an absolute http or https address with a host; <paramref name="reason"/> says why not otherwise.</summary>
    public static bool TryValidate(string? url, out Uri uri, out string reason) => WebAddress.TryParse(url, out uri, out reason);

    /// <summary>Forgets recorded addresses and switches recording off (tests and fresh sessions).</summary>
    public static void Reset()
    {
        var s = S;
        lock (s)
        {
            s.Opened.Clear();
            s.RecordOnly = false;
        }
    }

    private static bool Launch(string address)
    {
        var start = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                Log.Warning($"URL opener: '{start.FileName}' did not start for {address}.");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"URL opener: '{start.FileName}' could not be started for {address} ({e.Message}).");
            return false;
        }
    }
}
