// The one pointer (mouse, or a scripted finger in headless runs), in screen pixels from the top-left.
using System.Numerics;

namespace Plume.Engine;

public sealed class PointerState
{
    public Vector2 Position { get; private set; }
    public Vector2 Delta { get; private set; }
    public bool IsDown { get; private set; }
    public bool WentDown { get; private set; }
    public bool WentUp { get; private set; }
    public Vector2 Scroll { get; private set; }
    public bool IsPresent { get; private set; }

    /// <summary>Sets this frame's pointer state; backends call it once per frame.</summary>
    public void Update(Vector2 position, bool down, Vector2 scroll, bool present = true)
    {
        Delta = IsPresent ? position - Position : Vector2.Zero;
        WentDown = down && !IsDown;
        WentUp = !down && IsDown;
        Position = position;
        IsDown = down;
        Scroll = scroll;
        IsPresent = present;
    }
}
