namespace Ironvale.Engine.Core;

/// <summary>Samples input devices at the start of a frame, and settles what it read once the UI has had the pointers.</summary>
public interface IInputSystem
{
    /// <summary>Reads the devices once, at the start of the frame, with the presses and releases since the last reading.</summary>
    void Sample();

    /// <summary>
    /// Runs in the input step, after the UI had this frame's pointers: takes in what on-screen controls changed and
    /// drops the presses the UI took (<see cref="IUiSystem.TookPress"/>), so readers see the frame's final input.
    /// </summary>
    void Settle(IUiSystem? ui) { }
}

/// <summary>Turns this frame's pointers into UI pointer events (clicks, drags), right after input is sampled.</summary>
public interface IUiSystem
{
    void ProcessPointers();

    /// <summary>Works dialogs and screens by keyboard and pad, after the pointer events and before the input step settles the named buttons.</summary>
    void Navigate() { }

    /// <summary>
    /// True when the pointer's press of this frame, or the press it still holds, went down on the UI (a raycast
    /// target was under it), so that press belongs to the UI and not to the game behind it.
    /// </summary>
    bool TookPress(int pointerId) => false;
}

/// <summary>Advances the physics world by one fixed step and delivers its trigger and collision callbacks.</summary>
public interface IPhysicsSystem
{
    void Step(float step);
}

/// <summary>Keeps playing sounds in step with their sources and the listener, once a frame before drawing.</summary>
public interface IAudioSystem
{
    void Update();
}

/// <summary>Draws the frame after every game phase has run.</summary>
public interface IRenderSystem
{
    void Render();
}
