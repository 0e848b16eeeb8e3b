using Ironvale.Engine.Core;

namespace Ironvale.Packages.Analytics;

/// <summary>Completes the service's tasks on the engine's main thread, so whatever continues from them runs there too.</summary>
/// <remarks>
/// The task completes at the start of the next frame of the engine that was current when the call was made.
/// With no engine at all (tools, bare tests) it completes at once on the calling thread.
/// </remarks>
internal static class MainThreadResult
{
    public static Task<T> From<T>(T value)
    {
        var task = new TaskCompletionSource<T>();
        Deliver(EngineRuntime.CurrentIfAny, task, value);
        return task.Task;
    }

    /// <summary>Runs <paramref name="work"/> off the main thread and completes with its result on it.</summary>
    public static Task<T> Run<T>(Func<Task<T>> work, T onFailure, string what)
    {
        var runtime = EngineRuntime.CurrentIfAny;
        var task = new TaskCompletionSource<T>();
        _ = Task.Run(async () =>
        {
            T result;
            try { result = await work().ConfigureAwait(false); }
            catch (Exception e)
            {
                Log.Error($"{what} failed: {e.Message}");
                result = onFailure;
            }
            Deliver(runtime, task, result);
        });
        return task.Task;
    }

    private static void Deliver<T>(EngineRuntime? runtime, TaskCompletionSource<T> task, T value)
    {
        if (runtime == null) task.TrySetResult(value);
        else runtime.Post(() => task.TrySetResult(value));
    }
}
