// How a canvas maps to the screen.
namespace Plume.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels; needs no camera.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in front of a camera at its plane distance and drawn through it.</summary>
    ScreenSpaceCamera,
}
