using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;
using Ironvale.Engine.UI;

namespace Ironvale.Tweens;

/// <summary>Blinks its object's UI graphic on and off in real time: endlessly, or <c>loopCount</c> times (at least once) ending hidden.</summary>
/// <remarks>
/// The chain is a run of delayed calls held one at a time; disabling the object stops it and shows the graphic
/// again when it was cut off mid-blink, so an interrupted blink never leaves a control invisible, and enabling
/// always starts one fresh chain.
/// </remarks>
public class BlinkingTweener : Component
{
    public float delay;
    public float onDuration = 1f;
    public float offDuration = 1f;
    public bool isLoop;
    public int loopCount;

    internal Graphic? maskableGraphic;
    internal int loopID;

    private readonly Action _turnOn;
    private readonly Action _turnOff;
    private readonly Action _afterOff;
    private Tween? _step;

    public BlinkingTweener()
    {
        _turnOn = TurnOn;
        _turnOff = TurnOff;
        _afterOff = AfterOff;
    }

    /// <summary>True while a blink chain is running.</summary>
    public bool IsBlinking => _step is { IsActive: true };

    protected override void OnEnabled()
    {
        StopChain();
        maskableGraphic = GetComponent<Graphic>();
        if (maskableGraphic == null) return;
        loopID = 0;
        Next(delay, _turnOn);
    }

    protected override void OnDisabled()
    {
        bool interrupted = IsBlinking;
        StopChain();
        if (interrupted && maskableGraphic.Exists()) maskableGraphic!.Enabled = true;
    }

    private void TurnOn()
    {
        if (!Alive()) return;
        maskableGraphic!.Enabled = true;
        Next(onDuration, _turnOff);
    }

    private void TurnOff()
    {
        if (!Alive()) return;
        maskableGraphic!.Enabled = false;
        Next(offDuration, _afterOff);
    }

    private void AfterOff()
    {
        if (!Alive()) return;
        loopID++;
        if (isLoop || loopID < loopCount) TurnOn();
        else _step = null;
    }

    // The steps are bound to this component, so a destroyed one stops them before they run.
    private void Next(float seconds, Action step) =>
        _step = Engine.Tweening.Tweens.DelayedCall(seconds, step, TimeBase.Unscaled).WithTarget(this);

    private bool Alive() => IsActiveAndEnabled && maskableGraphic.Exists();

    private void StopChain()
    {
        _step?.Stop();
        _step = null;
    }
}
