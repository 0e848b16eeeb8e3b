/*
 * Checks the answer of the dependency check: the environment variable picks the status, and an
 * override set in code wins over it. The service completes its task inside an engine frame, so the
 * tests pump frames through the fixture to get a result.
 */
using Ironvale.Packages.Analytics;

namespace Ironvale.Engine.Tests.Packages.Analytics;

/// <summary>
/// The tests change an environment variable that the whole process shares.
/// </summary>
[Collection(ProcessEnvironmentCollection.Name)]
public class DependencyTests
{
    /// <summary>
    /// Null removes the variable and gives the normal answer without a warning. Case does not
    /// matter, as "Disabled" shows, and an unknown word such as "sideways" leaves the status at
    /// Available but is still reported once.
    /// </summary>
    [Theory]
    [InlineData(null, DependencyStatus.Available, 0)]
    [InlineData("missing", DependencyStatus.UnavailableMissing, 1)]
    [InlineData("Disabled", DependencyStatus.UnavailableDisabled, 1)]
    [InlineData("other", DependencyStatus.UnavailableOther, 1)]
    [InlineData("sideways", DependencyStatus.Available, 1)]
    public void The_environment_switch_decides_the_answer(string? value, DependencyStatus expected, int logLines)
    {
        using var f = new AnalyticsFixture();
        Environment.SetEnvironmentVariable(AnalyticsSettings.DependencyVariable, value);
        Assert.Equal(expected, f.Frames(AnalyticsService.CheckAndFixDependenciesAsync()));
        Assert.Equal(logLines, f.Warnings.Length);
    }

    [Fact]
    public void The_test_switch_wins_over_the_environment()
    {
        using var f = new AnalyticsFixture();
        Environment.SetEnvironmentVariable(AnalyticsSettings.DependencyVariable, "missing");
        AnalyticsSettings.DependencyOverride = DependencyStatus.Available;
        Assert.Equal(DependencyStatus.Available, f.Frames(AnalyticsService.CheckAndFixDependenciesAsync()));
    }

    [Fact]
    public void The_answer_arrives_in_the_next_frame_on_the_main_thread()
    {
        using var f = new AnalyticsFixture();
        var task = AnalyticsService.CheckAndFixDependenciesAsync();
        int? thread = null;
        bool inFrame = false;
        // A synchronous continuation normally runs on the thread that completes the task, so it
        // records where the service did that. A frame count above 0 shows it happened once a frame
        // had begun.
        task.ContinueWith(_ => { thread = Environment.CurrentManagedThreadId; inFrame = f.Runtime.Time.FrameCount > 0; }, TaskContinuationOptions.ExecuteSynchronously);
        Assert.False(task.IsCompleted);
        f.Runtime.RunFrame(TestEngine.Step);
        Assert.True(task.IsCompleted);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(inFrame);
    }
}
