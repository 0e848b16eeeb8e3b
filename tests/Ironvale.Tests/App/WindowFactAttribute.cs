namespace Ironvale.Tests.App;

/// <summary>
/// A test that runs the game on a virtual display of its own (see <see cref="WindowedRun"/>). Where none can be
/// started it is reported as skipped, with the reason, instead of passing without a look; under CI (the <c>CI</c>
/// variable set) it always runs, so a machine without the display fails it loudly.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.UnderCi && VirtualDisplay.Missing is { } reason) Skip = reason;
    }
}

/// <summary>A table of window tests: skipped like <see cref="WindowFactAttribute"/> where no virtual display can be started.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualDisplay.UnderCi && VirtualDisplay.Missing is { } reason) Skip = reason;
    }
}

/// <summary>Whether the window tests' virtual display can be started here.</summary>
internal static class VirtualDisplay
{
    // xvfb-run starts the server and hands it a fresh authority file; all three must be there.
    private static readonly string[] Tools = ["xvfb-run", "Xvfb", "xauth"];

    private static readonly Lazy<string?> MissingOnce = new(() =>
    {
        var missing = Tools.Where(t => FindOnPath(t) == null).ToArray();
        return missing.Length == 0 ? null
            : $"No virtual display can be started: {string.Join(", ", missing)} not found on PATH (install xvfb and xauth).";
    });

    /// <summary>Why no virtual display can be started, or null when it can.</summary>
    public static string? Missing => MissingOnce.Value;

    /// <summary>True when running under CI, where a missing display is a failure rather than a skip.</summary>
    public static bool UnderCi =>
        Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci
        && !ci.Equals("false", StringComparison.OrdinalIgnoreCase) && ci != "0";

    /// <summary>The full path of an executable on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
