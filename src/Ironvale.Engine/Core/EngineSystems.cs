namespace Ironvale.Engine.Core;

/// <summary>Samples input devices at the start of a frame.</summary>
public interface IInputSystem
{
    void Sample();
}

/// <summary>Advances the physics world by one fixed step and delivers its trigger and collision callbacks.</summary>
public interface IPhysicsSystem
{
    void Step(float step);
}

/// <summary>Draws the frame after every game phase has run.</summary>
public interface IRenderSystem
{
    void Render();
}
