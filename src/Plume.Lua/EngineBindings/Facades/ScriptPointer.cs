// The scripted pointer as scripts drive it, headless or in a window: points in screen pixels from the bottom-left,
// as Input.pointerPosition, event data and overlay canvases count them. Each call queues frames and returns the
// pointer, so calls chain.
using System.Numerics;
using Plume.Engine;

namespace Plume.Lua;

public sealed class ScriptPointer
{
    static ScriptPointer? s_last;
    readonly ScriptedPointer m_pointer;

    ScriptPointer(ScriptedPointer pointer) => m_pointer = pointer;

    public static ScriptPointer For(ScriptedPointer pointer) =>
        s_last is { } last && ReferenceEquals(last.m_pointer, pointer) ? last : s_last = new ScriptPointer(pointer);

    static Vector2 P(float x, float y) => RectTransformUtility.PointerFromScreenPoint(new Vector2(x, y));

    /// <summary>True while queued steps are still to be played.</summary>
    public bool Pending => m_pointer.Pending;

    public ScriptPointer Press(float x, float y)
    {
        var p = P(x, y);
        m_pointer.Press(p.X, p.Y);
        return this;
    }

    public ScriptPointer Release()
    {
        m_pointer.Release();
        return this;
    }

    /// <summary>Moves to the point over the given frames, keeping the button as it is.</summary>
    public ScriptPointer MoveTo(float x, float y, int frames = 1)
    {
        var p = P(x, y);
        m_pointer.MoveTo(p.X, p.Y, frames);
        return this;
    }

    /// <summary>Wheel notches: positive y scrolls content down (as turning the wheel away from you).</summary>
    public ScriptPointer Scroll(float dx, float dy)
    {
        m_pointer.Scroll(dx, dy);
        return this;
    }

    public ScriptPointer Wait(int frames)
    {
        m_pointer.Wait(frames);
        return this;
    }

    /// <summary>Presses and releases at the point within one frame.</summary>
    public ScriptPointer Click(float x, float y)
    {
        var p = P(x, y);
        m_pointer.Click(p.X, p.Y);
        return this;
    }

    /// <summary>Clicks the centre of the node's rect (where its transform's rect is on the screen now).</summary>
    public ScriptPointer ClickNode(Node node)
    {
        var c = CenterOf(node);
        return Click(c.X, c.Y);
    }

    public ScriptPointer ClickNode(Component component) => ClickNode(component.Node);

    /// <summary>Presses at the first point, moves to the second over the given frames, and releases.</summary>
    public ScriptPointer Drag(float fromX, float fromY, float toX, float toY, int frames = 10)
    {
        var a = P(fromX, fromY);
        var b = P(toX, toY);
        m_pointer.Drag(a.X, a.Y, b.X, b.Y, frames);
        return this;
    }

    /// <summary>The screen point of the centre of a rect node.</summary>
    public static Vector2 CenterOf(Node node) =>
        node.Transform is RectTransform rect
            ? RectTransformUtility.ScreenCenter(rect)
            : throw new ArgumentException($"'{node.Name}' is not a rect node: it has no rect to click");
}
