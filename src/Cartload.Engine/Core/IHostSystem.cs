namespace Cartload.Engine.Core;

/// <summary>
/// A part of the engine that joins the frame: input, physics, pointer events, drawing.
/// Each hook runs at its place in the frame order described on <see cref="Behaviour"/>.
/// </summary>
public interface IHostSystem
{
    /// <summary>(1) Collect input into the frame's snapshot.</summary>
    void BeginFrame()
    {
    }

    /// <summary>(2) Once per fixed step, after every physics-step callback: step the world, deliver contacts.</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>(3) Deliver pointer events to the user interface.</summary>
    void PointerEvents()
    {
    }

    /// <summary>(6) Draw the loaded scenes and the canvas.</summary>
    void Draw()
    {
    }

    /// <summary>(7) After deferred destruction and scene loads.</summary>
    void EndFrame()
    {
    }

    /// <summary>The host is being reset: drop every reference to scene objects.</summary>
    void Reset()
    {
    }
}
