// Screen points against rect nodes, with the canvas's camera as scripts pass it (nil for overlay canvases).
using System.Numerics;
using Plume.Engine;

namespace Plume.Lua;

public static class ScriptRectTransformUtility
{
    /// <summary>Whether the screen point meets the rect's plane; the point in the rect's local space comes back second.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out localPoint);

    /// <summary>Whether the screen point meets the rect's plane; the world point comes back second.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint) =>
        RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out worldPoint);

    /// <summary>Whether the screen point lies inside the rect.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint, camera);

    /// <summary>The screen point of a world point (overlay canvases' world space is screen pixels already).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) => RectTransformUtility.WorldToScreenPoint(camera, worldPoint);
}
