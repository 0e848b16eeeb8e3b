using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Packages.Analytics;

namespace Ironvale.Engine.Tests.Packages.Analytics;

/// <summary>A fresh engine (with analytics and remote-configuration services of its own) and a temporary data folder.</summary>
internal sealed class AnalyticsFixture : IDisposable
{
    public readonly EngineRuntime Runtime = TestEngine.Create();
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "ironvale-analytics-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLogSink LogSink;
    private readonly string? _previousFolder = DataFolder.Current;

    public AnalyticsFixture()
    {
        Directory.CreateDirectory(Folder);
        DataFolder.Current = Folder;
        Environment.SetEnvironmentVariable(AnalyticsSettings.DependencyVariable, null);
        Environment.SetEnvironmentVariable(RemoteConfigSettings.EnvironmentVariable, null);
        LogSink = Log.AddSink(new MemoryLogSink());
    }

    /// <summary>Runs frames until the task is done (the services complete their tasks in a frame) and returns its result.</summary>
    public T Frames<T>(Task<T> task)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            Runtime.RunFrame(TestEngine.Step);
            if (!task.IsCompleted) Thread.Sleep(2);
        }
        Assert.True(task.IsCompleted, "the task never completed");
        return task.Result;
    }

    public void Frames(Task task) => Frames(task.ContinueWith(_ => true, TaskContinuationOptions.ExecuteSynchronously));

    /// <summary>Lines the services wrote at warning level or above.</summary>
    public string[] Warnings => LogSink.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToArray();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(AnalyticsSettings.DependencyVariable, null);
        Environment.SetEnvironmentVariable(RemoteConfigSettings.EnvironmentVariable, null);
        // Lines still queued must reach the folder before it goes.
        AnalyticsService.Flush();
        DataFolder.Current = _previousFolder;
        Log.RemoveSink(LogSink);
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
