using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Input;

/// <summary>A fresh engine with a scripted device and the default bindings (cursor, pointers and controls are that engine's own).</summary>
public abstract class InputTestBase : IDisposable
{
    protected const double Step = TestEngine.Step;

    protected readonly EngineRuntime Runtime;
    protected readonly ScriptedInputDevice Device = new();
    protected readonly InputSystem System;
    protected readonly MemoryLogSink LogSink = Log.AddSink(new MemoryLogSink());

    protected InputTestBase()
    {
        Runtime = TestEngine.Create();
        System = new InputSystem(Device, bindings: FirstPersonBindings.Default);
        Runtime.Input = System;
    }

    /// <summary>Runs one frame of 1/60 s.</summary>
    protected void Frame() => Runtime.RunFrame(Step);

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        GC.SuppressFinalize(this);
    }
}
