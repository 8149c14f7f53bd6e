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

    // The mouse as scripts of the mobile engine read it: button 0 is the pointer (the touch on a phone), there is no other.
    public static Vector3 MousePosition => new(PointerPosition, 0);
    public static bool GetMouseButton(int button) => button == 0 && PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && PointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && PointerReleased;
    /// <summary>1 while the pointer is held, else 0.</summary>
    public static int TouchCount => PointerHeld ? 1 : 0;

    public static bool GetKey(Key key) => Backend.Keyboard.IsDown(key);
    public static bool GetKeyDown(Key key) => Backend.Keyboard.WasPressed(key);
    public static string InputString => Backend.Keyboard.TypedText;

    /// <summary>The queued pointer, headless and in a window (where it plays while the real pointer is still).</summary>
    public static ScriptPointer Scripted => ScriptPointer.For(Backend.ScriptedPointer);
    public static ScriptedKeyboard ScriptedKeys => Backend.ScriptedKeys;
}
