// Points in the frame loop where engine systems (events, physics, tweens, layout, drawing) run.
namespace Plume.Engine;

public enum FramePhase
{
    /// <summary>After input is read: the event system sends pointer events.</summary>
    Input,
    /// <summary>In each physics step, after components' physics ticks: contacts and triggers.</summary>
    PhysicsStep,
    /// <summary>After frame ticks and stepped tasks: tweens.</summary>
    AfterFrameTick,
    /// <summary>After late ticks: dirty layout, then dirty graphics.</summary>
    Rebuild,
    /// <summary>Cameras draw the world: those with render textures first, then the screen's by depth.</summary>
    Cameras,
    /// <summary>Canvases draw, over what the cameras drew.</summary>
    Draw,
    /// <summary>After end-of-frame tasks and deferred destruction.</summary>
    EndOfFrame,
}
