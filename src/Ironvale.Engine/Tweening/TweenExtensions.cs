using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tweening;

/// <summary>Fluent settings for tweens; each returns the tween it was called on, keeping its type (a sequence stays a sequence).</summary>
/// <remarks>
/// Settings are read while the tween plays, so they may be given any time before it first advances.
/// Later changes apply from then on: an ease at once, a loop count from the current play on (lowering it
/// below the plays already made ends the tween at its next update). Inside a started sequence a child's
/// delay and loops are fixed; its time base is ignored there (the sequence's applies).
/// </remarks>
public static class TweenExtensions
{
    /// <summary>The easing curve of each play; <see cref="Ease.Unset"/> uses <see cref="TweenSettings.DefaultEase"/>.</summary>
    /// <remarks>On a sequence it reshapes the time of the whole timeline; a sequence without one runs its timeline linearly whatever the default.</remarks>
    public static T WithEase<T>(this T tween, Ease ease) where T : Tween
    {
        if (Missing(tween, nameof(WithEase))) return tween;
        if (!Enum.IsDefined(ease))
        {
            Log.Warning($"{tween.Describe()}: unknown ease {(int)ease}; using the default.");
            ease = Ease.Unset;
        }
        tween.ChangeEase(ease);
        return tween;
    }

    /// <summary>Seconds to wait before the first play; counted once, not before each loop. NaN or negative means 0.</summary>
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (Missing(tween, nameof(WithDelay))) return tween;
        tween.ChangeDelay(seconds);
        return tween;
    }

    /// <summary>
    /// The number of plays (1 = play once, -1 = endless) and how plays after the first run. A count of 0
    /// plays once and other negative counts mean endless, with a warning. A sequence plays Incremental as Restart.
    /// </summary>
    public static T WithLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        if (Missing(tween, nameof(WithLoops))) return tween;
        tween.ChangeLoops(count, type);
        return tween;
    }

    /// <summary>The clock that advances the tween; scaled game time unless changed.</summary>
    public static T WithTimeBase<T>(this T tween, TimeBase timeBase) where T : Tween
    {
        if (Missing(tween, nameof(WithTimeBase))) return tween;
        if (!Enum.IsDefined(timeBase))
        {
            Log.Warning($"{tween.Describe()}: unknown time base {(int)timeBase}; using Scaled.");
            timeBase = TimeBase.Scaled;
        }
        tween.ChangeTimeBase(timeBase);
        return tween;
    }

    /// <summary>The object the tween animates, for <see cref="Tweens.StopAll"/>; a destroyed <see cref="ILiveObject"/> target stops the tween silently.</summary>
    public static T WithTarget<T>(this T tween, object? target) where T : Tween
    {
        if (Missing(tween, nameof(WithTarget))) return tween;
        tween.ChangeTarget(target);
        return tween;
    }

    /// <summary>Runs once, when the first play begins after the delay (before the first value is applied). Replaces an earlier one; null removes it.</summary>
    public static T OnStarted<T>(this T tween, Action? callback) where T : Tween
    {
        if (Missing(tween, nameof(OnStarted))) return tween;
        tween.ListenStarted(callback);
        return tween;
    }

    /// <summary>Runs once, after the last play ends; never for an endless tween nor for one stopped without completing. Replaces an earlier one.</summary>
    /// <remarks>A tween inside a sequence fires it the first time the sequence's playhead reaches its end.</remarks>
    public static T OnCompleted<T>(this T tween, Action? callback) where T : Tween
    {
        if (Missing(tween, nameof(OnCompleted))) return tween;
        tween.ListenCompleted(callback);
        return tween;
    }

    /// <summary>Runs after every update that applied a value. Replaces an earlier one.</summary>
    public static T OnUpdated<T>(this T tween, Action? callback) where T : Tween
    {
        if (Missing(tween, nameof(OnUpdated))) return tween;
        tween.ListenUpdated(callback);
        return tween;
    }

    private static bool Missing(Tween? tween, string method)
    {
        if (tween is not null) return false;
        Log.Warning($"{method} was called on a missing tween; ignored.");
        return true;
    }
}
