using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;

namespace Ironvale.Engine.Tests.Tweening;

/// <summary>Gives each test its own current runner, a captured log and a fixed random seed (the library defaults are its engine's own).</summary>
public abstract class TweenTestBase : IDisposable
{
    protected TweenTestBase()
    {
        TweenRunner.Current = Runner;
        Log.AddSink(Logged);
        GameRandom.Seed(1234);
    }

    protected TweenRunner Runner { get; } = new();

    protected MemoryLogSink Logged { get; } = new();

    /// <summary>Advances both clocks by <paramref name="seconds"/>, <paramref name="times"/> times.</summary>
    protected void Step(float seconds, int times = 1)
    {
        for (int i = 0; i < times; i++) Runner.Update(seconds, seconds);
    }

    public virtual void Dispose()
    {
        Runner.Clear();
        Log.RemoveSink(Logged);
        GC.SuppressFinalize(this);
    }
}

/// <summary>A stand-in for a scene object that can be destroyed while tweens still point at it.</summary>
internal sealed class FakeLiveObject : ILiveObject
{
    public bool IsAlive { get; set; } = true;

    /// <summary>A value tweens animate; reading or writing it after destruction is a fault the tests look for.</summary>
    public float Value
    {
        get
        {
            TouchedWhileDead |= !IsAlive;
            return _value;
        }
        set
        {
            TouchedWhileDead |= !IsAlive;
            _value = value;
        }
    }

    public bool TouchedWhileDead { get; private set; }

    private float _value;
}
