// The pointer and keys of this frame as scripts read them. Pointer positions are screen points (pixels from the
// bottom-left), the space cameras and rect nodes convert from.
using System.Numerics;
using Plume.Engine;

namespace Plume.Lua;

public static class ScriptInput
{
    static IBackend Backend => Engine.Engine.Require().Backend;

    public static Vector2 PointerPosition => RectTransformUtility.ScreenPointFromPointer(Backend.Pointer.Position);
    /// <summary>Movement since the last frame, y up.</summary>
    public static Vector2 PointerDelta => new(Backend.Pointer.Delta.X, -Backend.Pointer.Delta.Y);
    public static bool PointerHeld => Backend.Pointer.IsDown;
    public static bool PointerPressed => Backend.Pointer.WentDown;
    public static bool PointerReleased => Backend.Pointer.WentUp;
    public static bool PointerPresent => Backend.Pointer.IsPresent;
    public static Vector2 ScrollDelta => Backend.Pointer.Scroll;

    public static bool GetKey(Key key) => Backend.Keyboard.IsDown(key);
    public static bool GetKeyDown(Key key) => Backend.Keyboard.WasPressed(key);
    public static string InputString => Backend.Keyboard.TypedText;

    /// <summary>The queued pointer, headless and in a window (where it plays while the real pointer is still).</summary>
    public static ScriptPointer Scripted => ScriptPointer.For(Backend.ScriptedPointer);
    public static ScriptedKeyboard ScriptedKeys => Backend.ScriptedKeys;
}
