namespace Ironvale.Engine.Core;

/// <summary>The time state of one engine: frame times, totals, time scale and the physics step.</summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;
    private float _physicsStep = DefaultPhysicsStep;

    /// <summary>The physics step the game starts with and returns to on restart.</summary>
    public const float DefaultPhysicsStep = 0.02f;

    /// <summary>Longest real frame time the game reacts to; a longer stall (debugger, window drag) counts as this.</summary>
    public float MaxFrameDelta { get; set; } = 1f / 3f;

    /// <summary>Most physics steps run in one frame, so a slow frame cannot make the next one slower still.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled frame time; inside physics callbacks, the physics step.</summary>
    public float DeltaTime => InPhysicsStep ? _physicsStep : FrameDelta;

    /// <summary>Scaled time of the current frame (whatever phase is running).</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real frame time, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled frame time smoothed over recent frames.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Game time since start, in seconds (stands still while the time scale is 0).</summary>
    public double ScaledTotal { get; private set; }

    /// <summary>Real time since start, in seconds.</summary>
    public double UnscaledTotal { get; private set; }

    /// <summary>Game time simulated by physics so far.</summary>
    public double PhysicsTotal { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while physics-step callbacks run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>How fast game time runs compared with real time; 0 pauses game time. Negative or invalid values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"Ignored invalid time scale {value}.");
                return;
            }
            _timeScale = MathF.Min(value, 100f);
        }
    }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float PhysicsStep
    {
        get => _physicsStep;
        set
        {
            if (!float.IsFinite(value) || value < 0.0001f)
            {
                Log.Warning($"Ignored invalid physics step {value}.");
                return;
            }
            _physicsStep = value;
        }
    }

    internal double PhysicsAccumulator;

    internal void BeginFrame(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        float unscaled = (float)Math.Min(realDelta, MaxFrameDelta);
        UnscaledDeltaTime = unscaled;
        FrameDelta = unscaled * _timeScale;
        UnscaledTotal += unscaled;
        ScaledTotal += FrameDelta;
        SmoothDeltaTime = FrameCount == 0 ? FrameDelta : SmoothDeltaTime + (FrameDelta - SmoothDeltaTime) * 0.2f;
        FrameCount++;
        PhysicsAccumulator += FrameDelta;
        double cap = _physicsStep * MaxPhysicsStepsPerFrame;
        if (PhysicsAccumulator > cap) PhysicsAccumulator = cap;
    }

    internal bool TakePhysicsStep()
    {
        if (PhysicsAccumulator + 1e-9 < _physicsStep) return false;
        PhysicsAccumulator -= _physicsStep;
        if (PhysicsAccumulator < 0) PhysicsAccumulator = 0;
        PhysicsTotal += _physicsStep;
        return true;
    }
}

/// <summary>The running engine's time, for game code.</summary>
public static class GameTime
{
    private static FrameTime T => EngineRuntime.Current.Time;

    /// <summary>Scaled frame time (the physics step inside physics callbacks).</summary>
    public static float DeltaTime => T.DeltaTime;

    /// <summary>Real frame time.</summary>
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;

    /// <summary>Scaled frame time smoothed over recent frames.</summary>
    public static float SmoothDeltaTime => T.SmoothDeltaTime;

    /// <summary>Game seconds since start.</summary>
    public static float Time => (float)T.ScaledTotal;

    /// <summary>Real seconds since start.</summary>
    public static float UnscaledTime => (float)T.UnscaledTotal;

    /// <summary>Frames run so far.</summary>
    public static int FrameCount => T.FrameCount;

    /// <summary>How fast game time runs; 0 pauses it.</summary>
    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }

    /// <summary>Length of one physics step in game seconds.</summary>
    public static float PhysicsStep
    {
        get => T.PhysicsStep;
        set => T.PhysicsStep = value;
    }
}
