namespace Ironvale.Engine.Core;

/// <summary>Sends awaited continuations back to the engine's main thread through its posted-work queue.</summary>
/// <remarks>
/// The runtime installs it while a frame runs, so an <c>await</c> in a component resumes at the start of a later
/// frame on the main thread, whichever thread completed the awaited task.
/// </remarks>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    private readonly EngineRuntime _runtime;

    /// <summary>A context posting into <paramref name="runtime"/>.</summary>
    public EngineSynchronizationContext(EngineRuntime runtime) => _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>The engine continuations are posted to.</summary>
    public EngineRuntime Runtime => _runtime;

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (d == null) return;
        _runtime.Post(() => d(state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (d == null) return;
        if (_runtime.IsMainThread)
        {
            d(state);
            return;
        }
        // Waiting for the main thread from another thread is what Send means; it returns once a frame has run it.
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        _runtime.Post(() =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure != null) throw new InvalidOperationException("Work sent to the main thread failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;
}
