namespace Ironvale.Engine.Core;

/// <summary>Samples input devices at the start of a frame.</summary>
public interface IInputSystem
{
    void Sample();
}

/// <summary>Turns this frame's pointers into UI pointer events (clicks, drags), right after input is sampled.</summary>
public interface IUiSystem
{
    void ProcessPointers();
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
